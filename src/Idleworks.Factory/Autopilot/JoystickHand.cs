using System.Numerics;

namespace Idleworks.Factory.Autopilot;

/// <summary>
/// A thumb on the on-screen joystick: it touches down on an open part of the play area and drags towards the wanted
/// heading, so the stick deflects as a player's would (right is +x, up is +z on the floor). The pointer stays free for
/// the HUD; <see cref="Tap"/> lifts the thumb first, since the stick ignores the mouse only while a finger is down.
/// </summary>
public sealed class JoystickHand
{
    const int Finger = 3;
    readonly InputDriver _drive;
    bool _down;
    bool _pointerDown;
    int _lastTapFrame = -100;

    public JoystickHand(InputDriver drive) => _drive = drive;

    Vector2 Origin
    {
        get
        {
            var input = EngineRuntime.Current.Input;
            // Low in the middle of the screen: under the world view and clear of the HUD's corner buttons.
            return new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.3f);
        }
    }

    float Reach => Math.Min(EngineRuntime.Current.Input.ScreenWidth, EngineRuntime.Current.Input.ScreenHeight) * 0.12f;

    /// <summary>Drags the thumb towards <paramref name="heading"/> (x, z on the floor); a zero heading lets go.</summary>
    public void Steer(Vector2 heading)
    {
        float len = heading.Length();
        if (len < 1e-3f)
        {
            Release();
            return;
        }
        ReleasePointer();
        var origin = Origin;
        if (!_down)
        {
            _drive.TouchDown(Finger, origin);
            _down = true;
            return;
        }
        _drive.TouchMove(Finger, origin + heading / len * Reach);
    }

    public void Release()
    {
        if (_down) _drive.TouchUp(Finger);
        _down = false;
    }

    public bool IsSteering => _down;

    /// <summary>
    /// Presses the pointer on <paramref name="screen"/>; the release follows at the next <see cref="ReleasePointer"/>.
    /// A frame reads one press, so a tap right after another waits a few frames (false, nothing pressed).
    /// </summary>
    public bool Tap(Vector2 screen)
    {
        Release();
        ReleasePointer();
        if (EngineTime.FrameCount - _lastTapFrame < 4) return false;
        _lastTapFrame = EngineTime.FrameCount;
        _drive.PointerDown(screen);
        _pointerDown = true;
        return true;
    }

    public bool PointerHeld => _pointerDown;

    public void ReleasePointer()
    {
        if (!_pointerDown) return;
        _drive.PointerUp();
        _pointerDown = false;
    }

    public void ReleaseAll()
    {
        Release();
        ReleasePointer();
    }
}
