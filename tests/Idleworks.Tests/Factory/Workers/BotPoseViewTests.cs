using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>The sleeping pose of a worker drawn from plain shapes.</summary>
public sealed class BotPoseViewTests
{
    [Fact]
    public void The_model_lies_down_while_the_sleeping_animation_plays_and_stands_exactly_as_before_after_it()
    {
        using var rig = WorkerRig.Create();
        var bot = new SceneObject("Bot");
        bot.SetActive(false);
        var animator = bot.AddComponent<CArcadeIdleAIBotPlayerAnimatorController>();
        var body = new SceneObject("Body", bot.Transform).Transform;
        body.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var standing = body.LocalRotation;
        var view = bot.AddComponent<CBotPoseView>();
        view.Parts.Add(body);
        bot.SetActive(true);
        rig.Host.StepFrames(2);

        animator.Play(EArcadeIdleAIBotAnimatorParams.Sleeping);
        rig.Host.StepFrames(6);
        Assert.InRange(view.LyingFraction, 0.05f, 0.95f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, view.LyingFraction);
        // On its side: the body's up axis now points along the floor, the body lifted onto the floor.
        var up = Vector3.Transform(Vector3.UnitY, body.LocalRotation);
        Assert.InRange(up.Y, 0f, 0.1f);
        Assert.InRange(body.LocalPosition.X, 0.45f, 0.5f);
        Assert.InRange(body.LocalPosition.Y, 0.3f, 0.4f);

        // Waking walks the pose back; the model ends where it stood.
        animator.Play(EArcadeIdleAIBotAnimatorParams.Idle);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, view.LyingFraction);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), body.LocalPosition);
        Assert.True(Quaternion.Dot(standing, body.LocalRotation) > 0.9999f);
    }
}
