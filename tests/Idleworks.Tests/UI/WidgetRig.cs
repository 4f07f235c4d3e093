using System.Numerics;

namespace Idleworks.Tests.UI;

/// <summary>
/// A headless runtime with one screen canvas for the canvas widgets. Frames last 1/64 s, so per-second rates land on
/// whole frames without rounding.
/// </summary>
internal sealed class WidgetRig : IDisposable
{
    public const float Frame = 1f / 64f;

    public HeadlessHost Host { get; }
    public UiCanvas Canvas { get; }
    public LogCapture Logs { get; } = new(quiet: true);

    public WidgetRig(int width = 1080, int height = 1920)
    {
        Host = HeadlessHost.Create(width, height);
        Host.FrameDelta = Frame;
        Canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        // The canvas follows the window one to one, so reference pixels are window pixels.
        Canvas.ReferenceResolution = new Vector2(width, height);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }

    /// <summary>An element whose lower-left corner sits at (x, y) of its parent (the canvas by default).</summary>
    public UiRect Rect(string name, float x, float y, float width, float height, Component? parent = null)
    {
        var r = new SceneObject(name, (parent ?? Canvas).Transform).AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    public T Add<T>(string name, float x = 0f, float y = 0f, float width = 100f, float height = 100f, Component? parent = null)
        where T : Component, new() => Rect(name, x, y, width, height, parent).Owner.AddComponent<T>();

    /// <summary>Adds a component with activation held back, so the fields set in <paramref name="setup"/> are there when it is created.</summary>
    public T Configure<T>(SceneObject obj, Action<T> setup) where T : Component, new()
    {
        T c;
        using (Host.Runtime.SuspendActivation())
        {
            c = obj.AddComponent<T>();
            setup(c);
        }
        return c;
    }

    public T Configure<T>(string name, Action<T> setup) where T : Component, new() =>
        Configure(Rect(name, 0f, 0f, 100f, 100f).Owner, setup);

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame));

    public void Press(Vector2 at)
    {
        Host.Input.SetPointer(at, true);
        Host.Step();
    }

    public void Move(Vector2 to)
    {
        Host.Input.SetPointer(to, true);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.Input.SetPointer(at, false);
        Host.Step();
    }

    public void Click(UiRect target)
    {
        var at = target.ScreenBounds.Center;
        Press(at);
        Release(at);
    }
}

/// <summary>Counts the calls a level-data call list makes to it.</summary>
public sealed class CallCounter : Component
{
    public int Calls;

    public void Count() => Calls++;
}
