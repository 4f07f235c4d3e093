using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Vector helpers shared by the motion components.</summary>
internal static class MotionVector
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero for a vector no longer than the zero limit.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > CMath.ZERO_TEST_LIMIT ? v / len : Vector3.Zero;
    }
}
