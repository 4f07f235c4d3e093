/*
 * Drives simulated keys, pointer and fingers through the host's InputDriver and checks what a
 * component sees of them in each frame. Calls on Drive change the input between frames, and
 * Host.Step then runs one frame, in which Reader adds one line to the shared _frames list. The
 * tests compare that list with the expected lines, so the number and place of the Step calls
 * matter as much as the input calls.
 */
using System.Numerics;
using Idleworks.Tests.Engine.UI;

namespace Idleworks.Tests.Engine.Input;

public sealed class InputDriverTests : IDisposable
{
    readonly UiScene _ui = new();
    readonly List<string> _frames = new();

    /// <summary>
    /// The _ui field is initialised before this body runs, so the runtime that the new object joins
    /// already exists.
    /// </summary>
    public InputDriverTests() => new SceneObject("reader").AddComponent<Reader>().Frames = _frames;

    public void Dispose() => _ui.Dispose();

    HeadlessHost Host => _ui.Host;
    InputDriver Drive => Host.Drive;

    /// <summary>Writes down, each frame, what the frame saw of the space key, the pointer and the fingers.</summary>
    sealed class Reader : Component
    {
        public List<string> Frames = null!;
        protected internal override void OnFrame()
        {
            var input = EngineRuntime.Current.Input;
            // Three key flags, a space, then three pointer flags: "PH- dh-" means both went down
            // this frame and are still held.
            var line = (input.IsKeyPressed(Key.Space) ? "P" : "-") + (input.IsKeyHeld(Key.Space) ? "H" : "-") +
                (input.IsKeyReleased(Key.Space) ? "R" : "-") + " " + (input.PointerDown ? "d" : "-") +
                (input.PointerHeld ? "h" : "-") + (input.PointerUp ? "u" : "-");
            foreach (var t in input.Touches) line += " " + t.FingerId + ":" + t.Phase;
            Frames.Add(line);
        }
    }

    [Fact]
    public void A_click_made_between_two_frames_clicks_the_button_under_it()
    {
        var button = _ui.Button("play", 100, 100, 200, 100);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        Host.Step();

        Drive.Click(new Vector2(150, 150));
        Host.Step();
        Host.Step();

        Assert.Equal(1, clicks);
        // Pressed and released before one frame, the pointer shows both edges but is not held:
        // "d-u".
        Assert.Equal(new[] { "--- ---", "--- d-u", "--- ---" }, _frames);
    }

    [Fact]
    public void Keys_and_the_pointer_reach_the_frame_after_they_change_and_stay_held_until_let_go()
    {
        Drive.KeyDown(Key.Space);
        Drive.PointerDown(new Vector2(10, 10));
        Host.Step();
        // A second KeyDown on a held key gives no new press: the next line is "-H-", not "PH-".
        Drive.KeyDown(Key.Space);
        Host.Step();
        Drive.KeyUp(Key.Space);
        Drive.PointerUp();
        Host.Step();
        Drive.TapKey(Key.Space);
        Host.Step();

        Assert.Equal(new[] { "PH- dh-", "-H- -h-", "--R --u", "P-R ---" }, _frames);
    }

    /// <summary>
    /// A touch shows one phase per frame, so unlike a tapped key, which gives "P-R" at once, the
    /// lift waits for the second frame and the finger is gone in the third.
    /// </summary>
    [Fact]
    public void A_finger_lifted_in_the_frame_it_touched_is_seen_to_begin_then_to_end()
    {
        Drive.TouchDown(3, new Vector2(50, 50));
        Drive.TouchUp(3);
        Host.Step();
        Host.Step();
        Host.Step();

        Assert.Equal(new[] { "--- --- 3:Began", "--- --- 3:Ended", "--- ---" }, _frames);
    }

    [Fact]
    public void Fingers_move_and_lift_each_on_their_own()
    {
        Drive.TouchDown(1, new Vector2(10, 10));
        Drive.TouchDown(2, new Vector2(20, 20));
        Host.Step();
        Drive.TouchMove(1, new Vector2(15, 10));
        Host.Step();
        Drive.TouchUp(2);
        // Finger 7 was never put down, so moving it must not create a touch.
        Drive.TouchMove(7, new Vector2(1, 1));
        Host.Step();

        Assert.Equal(new[] { "--- --- 1:Began 2:Began", "--- --- 1:Moved 2:Stationary", "--- --- 1:Stationary 2:Ended" }, _frames);
        Assert.Equal(new[] { 1 }, Drive.Fingers);
    }

    [Fact]
    public void Letting_go_of_everything_releases_what_is_held_and_nothing_else()
    {
        Drive.KeyDown(Key.Space);
        Drive.PointerDown(new Vector2(5, 5));
        Drive.TouchDown(4, new Vector2(5, 5));
        Host.Step();
        Drive.ReleaseAll();
        Host.Step();

        // Through the driver the finger finishes as Ended, an ordinary lift.
        Assert.Equal("--R --u 4:Ended", _frames[^1]);
        Assert.False(Drive.IsKeyHeld(Key.Space));
        Assert.False(Drive.PointerHeld);
        Assert.Empty(Drive.Fingers);
    }

    [Fact]
    public void StepUntil_stops_at_the_first_frame_the_condition_holds_and_gives_up_at_the_timeout()
    {
        int start = EngineTime.FrameCount;
        Assert.True(Host.StepUntil(() => EngineTime.FrameCount - start >= 5, 1f));
        // The condition is met after exactly five frames, and no further frame may run.
        Assert.Equal(start + 5, EngineTime.FrameCount);

        float began = EngineTime.UnscaledNow;
        Assert.False(Host.StepUntil(() => false, 0.5f));
        // The timeout is measured in engine time and may overshoot by at most two frames.
        Assert.InRange(EngineTime.UnscaledNow - began, 0.5f, 0.5f + 2 * Host.FrameDelta);
    }
}
