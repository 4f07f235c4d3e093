/*
 * Checks the input state itself, set directly through the host's Input without the driver. Set
 * calls made between frames are visible to the next frame as edges (pressed, released) and as
 * levels (held), and finishing a frame clears the edges and settles the touches. Reader records
 * the key and pointer flags during each frame, while the touch tests read Input.Touches between
 * steps.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Input;

public sealed class InputStateTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create(1080, 1920);
    readonly List<string> _seen = new();

    public InputStateTests() => new SceneObject("reader").AddComponent<Reader>().Seen = _seen;

    public void Dispose() => _host.Dispose();

    sealed class Reader : Component
    {
        public List<string> Seen = null!;
        protected internal override void OnFrame()
        {
            var input = EngineRuntime.Current.Input;
            // The fourth pointer flag, "c", tells a cancelled release from an ordinary one.
            Seen.Add((input.IsKeyPressed(Key.Space) ? "P" : "-") + (input.IsKeyHeld(Key.Space) ? "H" : "-")
                + (input.IsKeyReleased(Key.Space) ? "R" : "-") + " " + (input.PointerDown ? "d" : "-")
                + (input.PointerHeld ? "h" : "-") + (input.PointerUp ? "u" : "-") + (input.PointerCancelled ? "c" : "-"));
        }
    }

    [Fact]
    public void EdgesLastOneFrameAndAPressReleasedBetweenFramesKeepsBoth()
    {
        _host.Step();
        _host.Input.SetKey(Key.Space, true);
        _host.Input.SetPointer(new Vector2(10, 20), true);
        _host.Step();
        // This second step with unchanged input shows that the edges are gone while held stays:
        // "PH- dh--" becomes "-H- -h--".
        _host.Step();
        _host.Input.SetKey(Key.Space, false);
        _host.Input.SetPointer(new Vector2(10, 20), false);
        _host.Step();
        _host.Input.SetKey(Key.Space, true);
        _host.Input.SetKey(Key.Space, false);
        _host.Input.SetPointer(new Vector2(10, 20), true);
        _host.Input.SetPointer(new Vector2(10, 20), false);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "--- ----", "PH- dh--", "-H- -h--", "--R --u-", "P-R d-u-", "--- ----" }, _seen);
    }

    [Fact]
    public void AForcedReleaseEndsHeldKeysAndThePointerAsCancelled()
    {
        _host.Input.SetKey(Key.Space, true);
        _host.Input.SetPointer(new Vector2(5, 5), true);
        _host.Input.SetTouch(3, new Vector2(5, 5), ended: false);
        _host.Step();
        _host.Input.ReleaseAll();
        // The cancelled phase can be read at once, before the next frame runs. That frame still
        // sees the key and pointer released, and after it the touch is removed.
        Assert.Equal(TouchPhase.Canceled, _host.Input.Touches[0].Phase);
        _host.Step();
        // A cancelled pointer reports up as well as cancelled, so code that waits only for the
        // release still gets it.
        Assert.Equal("--R --uc", _seen[^1]);
        Assert.Equal(0, _host.Input.TouchCount);
        _host.Step();
        Assert.Equal("--- ----", _seen[^1]);
    }

    [Fact]
    public void TouchesBeginMoveRestAndEnd()
    {
        var input = _host.Input;
        input.SetTouch(1, new Vector2(100, 100), ended: false);
        input.SetTouch(2, new Vector2(500, 900), ended: false);
        // SetTouch gives the phase immediately; the following step turns Began into Stationary, as
        // neither finger has moved.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, input.Touches.Select(t => t.Phase));
        _host.Step();
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Stationary }, input.Touches.Select(t => t.Phase));

        input.SetTouch(1, new Vector2(130, 90), ended: false);
        input.SetTouch(2, new Vector2(500, 900), ended: true);
        Assert.Equal(TouchPhase.Moved, input.Touches[0].Phase);
        // The delta is new minus old position: (130, 90) - (100, 100) = (30, -10). The step below
        // resets it to zero and drops the ended finger 2.
        Assert.Equal(new Vector2(30, -10), input.Touches[0].DeltaPosition);
        Assert.Equal(TouchPhase.Ended, input.Touches[1].Phase);
        _host.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(1, input.Touches[0].FingerId);
        Assert.Equal(Vector2.Zero, input.Touches[0].DeltaPosition);
    }

    [Fact]
    public void ScreenPositionsConvertBetweenBottomAndTopOrigins()
    {
        var p = new Vector2(40, 1900);
        // Only y is flipped, against the host's height: 1920 - 1900 = 20, and converting back
        // gives 1920 - 20 = 1900.
        Assert.Equal(new Vector2(40, 20), _host.Input.ToTopLeft(p));
        Assert.Equal(p, _host.Input.FromTopLeft(_host.Input.ToTopLeft(p)));
    }
}
