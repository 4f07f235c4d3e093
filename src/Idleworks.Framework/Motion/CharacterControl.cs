using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>What the character controllers share: the stick's heading, the character clone, and logs written once per change.</summary>
internal static class CharacterControl
{
    /// <summary>The heading a stick deflection asks for, in degrees: 0 with the stick up, 90 with it to the right.</summary>
    public static float HeadingOf(float horizontal, float vertical) => MathF.Atan2(vertical, horizontal) * -57.29578f + 90f;

    /// <summary>An active clone of the character template from the pool at the root's pose, parented under the root.</summary>
    public static SceneObject? CloneUnder(SceneObject? character, Transform root)
    {
        var clone = CEngineUtil.Clone(character, CObjectPoolingSystem.Instance, true, root.Position, root.Rotation);
        clone?.Transform.SetParent(root, true);
        return clone;
    }

    /// <summary>
    /// The stick controllers' motion step: the agent runs along the root's forward at <paramref name="speed"/>, and the
    /// run animation plays every frame, at zero speed too, its speed following the motion.
    /// </summary>
    public static void RunForward(NavAgent? agent, Transform root, float speed, CAnimated? animated)
    {
        if (agent != null) agent.Velocity = root.Forward * speed;
        animated?.SetAnimationSpeed(speed * 0.3f);
        animated?.Run(EDirection.Forward);
    }

    /// <summary>A heading ramp at <paramref name="rate"/> degrees a second, started at 0.</summary>
    public static CRampGeneric HeadingRamp(float rate)
    {
        var ramp = new CRampGeneric { RampRate = rate };
        ramp.Start(0f);
        return ramp;
    }

    /// <summary>
    /// Writes <paramref name="prefix"/> and the value only when the value differs from the one last written through
    /// <paramref name="last"/> (NaN before the first), so that a steady value is logged once and nothing is built per frame.
    /// </summary>
    public static void LogOnChange(ref float last, string prefix, float value)
    {
        if (value == last) return;
        last = value;
        Log.Info(prefix + Format(value));
    }

    public static void LogOnChange(ref Vector3 last, string prefix, Vector3 value)
    {
        if (value == last) return;
        last = value;
        Log.Info(prefix + Format(value));
    }

    public static string Format(float value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static string Format(Vector3 value) => CEngineUtil.GetVectorString(value);
}
