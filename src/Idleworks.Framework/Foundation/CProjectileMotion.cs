using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Ballistic paths under the physics gravity: positions in time, flight time to a height, launch velocities.</summary>
public static class CProjectileMotion
{
    /// <summary>The magnitude of the physics world's vertical gravity (9.81 m/s² by default).</summary>
    public static float GravityY => MathF.Abs(CEngineUtil.PhysicsGravity.Y);

    public static Vector3 CalculatePosInTime(Vector3 velocity, float time, Vector3 launch_pos) =>
        launch_pos + velocity * time + new Vector3(0f, -0.5f * GravityY * time * time, 0f);

    /// <summary>The time at which the body comes back down to <paramref name="target_height"/>.</summary>
    public static float CalculateMaxTimeInY(Vector3 velocity, Vector3 launch_position, float target_height)
    {
        float g = GravityY;
        return (velocity.Y + MathF.Sqrt(velocity.Y * velocity.Y + 2f * g * (launch_position.Y - target_height))) / g;
    }

    /// <summary><paramref name="time_count"/> positions at 0, T/n, ..., (n - 1)T/n; the position at T itself is not included.</summary>
    public static List<Vector3> CalculateAllPositionsInTime(Vector3 velocity, Vector3 launch_pos, float total_time, int time_count)
    {
        var list = new List<Vector3>(Math.Max(0, time_count));
        for (int i = 0; i < time_count; i++) list.Add(CalculatePosInTime(velocity, total_time * i / time_count, launch_pos));
        return list;
    }

    /// <summary>The launch velocity from <paramref name="origin"/> that reaches <paramref name="target"/> after <paramref name="time"/>.</summary>
    public static Vector3 CalculateVelocity(Vector3 target, Vector3 origin, float time)
    {
        var h = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        float d = h.Length();
        var u = d <= CMath.ZERO_TEST_LIMIT ? Vector3.Zero : h / d;
        return new Vector3(u.X * d / time, (target.Y - origin.Y) / time + 0.5f * GravityY * time, u.Z * d / time);
    }

    public static float CalculateLaunchYHeight(Vector3 velocity, Vector3 target_pos, Vector3 launch_pos_x_z, out float time)
    {
        float horizontalDistance = CMath.GetXZPlaneDistance(target_pos, launch_pos_x_z);
        float horizontalSpeed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        time = horizontalDistance / horizontalSpeed;
        float dy = time * (velocity.Y - 0.5f * GravityY * time);
        return target_pos.Y + MathF.Abs(target_pos.Y - dy);
    }
}
