using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Turns the joystick's vertical deflection into a speed change for the level's own use: pushing up speeds up (5 m/s at
/// full deflection), pulling down slows down (up to 10 m/s, weighted by how far down), each when switched on.
/// </summary>
public class CNavigationInput : Component
{
    public float MaxSpeedMetersPerSec = 50f;
    public float MaxAngularSpeed = 120f;
    public bool JoystickEn;
    public bool EnableJoystickSpeedUp;
    public bool EnableJoystickSlowDown;
    public COnScreenJoystick? mJoystick;

    [NonSerialized] public float DeltaSpeed;

    protected override void OnFrame()
    {
        if (!JoystickEn || mJoystick == null) return;
        float v = mJoystick.Vertical;
        float h = mJoystick.Horizontal;
        if (MathF.Abs(v) <= 1e-5f)
        {
            DeltaSpeed = 0f;
            return;
        }
        float m = MathF.Min(1f, MathF.Sqrt(v * v + h * h));
        if (v > 0f) DeltaSpeed = EnableJoystickSpeedUp ? 5f * m : 0f;
        else DeltaSpeed = EnableJoystickSlowDown ? -10f * m * MathF.Abs(v) : 0f;
    }
}
