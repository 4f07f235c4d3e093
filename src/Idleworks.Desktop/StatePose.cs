using System.Numerics;
using EngineColor = Idleworks.Engine.Rendering.Color;

namespace Idleworks.Desktop;

/// <summary>
/// Shows a character's animator state on its plain shapes, since there are no skinned meshes to play clips on: walking
/// and running bob, sitting squats, carrying leans forward and lightens, idling breathes. The pose turns the shapes
/// about the animator's object, so a character made of several shapes moves as one.
/// </summary>
internal static class StatePose
{
    public static void Apply(Renderer renderer, ref Matrix4x4 world, ref EngineColor color)
    {
        var animator = renderer.Owner.GetComponentInParent<StateAnimator>();
        if (animator == null || !animator.IsActiveAndEnabled) return;
        var state = animator.GetCurrentStateName(0);
        if (state == null) return;
        float t = EngineTime.Now;
        Matrix4x4 pose;
        if (Has(state, "Walk") || Has(state, "Run") || Has(state, "Move"))
            pose = Matrix4x4.CreateTranslation(0f, 0.12f * MathF.Abs(MathF.Sin(t * 9f)), 0f);
        else if (Has(state, "Sit"))
            pose = Matrix4x4.CreateScale(1f, 0.6f, 1f);
        else if (Has(state, "Carry") || Has(state, "Hold"))
        {
            pose = Matrix4x4.CreateRotationX(0.2f) * Matrix4x4.CreateTranslation(0f, 0.06f * MathF.Abs(MathF.Sin(t * 9f)), 0f);
            color = EngineColor.Lerp(color, EngineColor.White, 0.35f);
        }
        else
            pose = Matrix4x4.CreateScale(1f, 1f + 0.03f * MathF.Sin(t * 2.5f), 1f);
        var root = animator.Transform.LocalToWorld;
        Matrix4x4.Invert(root, out var toRoot);
        world = world * toRoot * pose * root;
    }

    static bool Has(string state, string word) => state.Contains(word, StringComparison.OrdinalIgnoreCase);
}
