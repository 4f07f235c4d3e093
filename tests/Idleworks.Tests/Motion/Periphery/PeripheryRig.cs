using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>
/// A headless runtime for the motion components: one 0.02 s frame holds exactly one fixed step, and the round controller
/// (when asked for) stands in Run, so components that act only during a round act.
/// </summary>
internal sealed class PeripheryRig : IDisposable
{
    public const float Frame = 0.02f;
    public HeadlessHost Host { get; }
    public TestGameManager? Round { get; }
    public LogCapture Logs { get; } = new();
    public InputState Input => Host.Input;

    public PeripheryRig(bool round = false)
    {
        Host = HeadlessHost.Create();
        Host.FrameDelta = Frame;
        // Tests that draw random numbers see the same draws on every run.
        Rng.Seed(12345);
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        if (round)
        {
            Round = new SceneObject("App").AddComponent<TestGameManager>();
            Round.SetState(EGameManagerState.Run);
        }
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float s) => Host.StepFrames((int)MathF.Round(s / Frame));

    /// <summary>Adds a component with activation held back, so that fields set in <paramref name="setup"/> are in place for its creation hook.</summary>
    public T Add<T>(SceneObject obj, Action<T>? setup = null) where T : Component, new()
    {
        T c;
        using (Host.Runtime.SuspendActivation())
        {
            c = obj.AddComponent<T>();
            setup?.Invoke(c);
        }
        return c;
    }

    public static SceneObject At(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>Moves the pointer (held or not) for the next frame, then steps it.</summary>
    public void Pointer(Vector2 position, bool held)
    {
        Input.SetPointer(position, held);
        Host.Step();
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}
