using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>The stick reading the joystick drivers share: deflection, dead zone and heading.</summary>
public static class JoystickReading
{
    /// <summary>
    /// The deflection 0..1 to drive with (1 for any deflection over 1 % with <paramref name="drive_with_max_speed"/>),
    /// and whether the stick is held past the dead zone. While it is, <paramref name="last_heading_deg"/> becomes the
    /// stick's heading (up 0, right 90); a released stick keeps the last one.
    /// </summary>
    public static float Read(COnScreenJoystick? joystick, bool drive_with_max_speed, float dead_zone_percent, ref float last_heading_deg, out bool driving)
    {
        driving = false;
        if (!Component.Exists(joystick)) return 0f;
        float h = joystick!.Horizontal;
        float v = joystick.Vertical;
        float m = MathF.Sqrt(h * h + v * v);
        if (m > 0.01f && drive_with_max_speed) m = 1f;
        if (joystick.IsPressed && m > dead_zone_percent * 0.01f)
        {
            last_heading_deg = 90f - MathF.Atan2(v, h) * Transform.Rad2Deg;
            driving = true;
        }
        return m;
    }

    /// <summary><paramref name="forward"/> turned about the vertical axis by <paramref name="heading_deg"/> (positive turns toward +x).</summary>
    public static Vector3 Rotate(Vector3 forward, float heading_deg) =>
        Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading_deg * Transform.Deg2Rad));
}
