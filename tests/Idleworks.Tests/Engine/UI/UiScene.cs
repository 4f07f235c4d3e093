using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

/// <summary>A headless runtime with one screen canvas, element builders and a pointer that steps frames.</summary>
internal sealed class UiScene : IDisposable
{
    public HeadlessHost Host { get; }
    public UiCanvas Canvas { get; }
    public UiSystem System => UiSystem.Current;

    public UiScene(int width = 1080, int height = 1920)
    {
        Host = HeadlessHost.Create(width, height);
        Canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
    }

    public void Dispose() => Host.Dispose();

    public void Resize(int width, int height)
    {
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Step();
    }

    /// <summary>An element under <paramref name="parent"/> (the canvas by default) with explicit anchors, pivot and offsets.</summary>
    public UiRect Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Component? parent = null)
    {
        var o = new SceneObject(name, (parent ?? Canvas).Transform);
        var r = o.AddComponent<UiRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = anchoredPosition;
        return r;
    }

    /// <summary>An element anchored and pivoted at the parent's lower-left corner: its lower-left corner sits at (x, y).</summary>
    public UiRect Box(string name, float x, float y, float width, float height, Component? parent = null) =>
        Rect(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), parent);

    public T Add<T>(string name, float x, float y, float width, float height, Component? parent = null) where T : Component, new() =>
        Box(name, x, y, width, height, parent).Owner.AddComponent<T>();

    public UiButton Button(string name, float x, float y, float width, float height, Component? parent = null)
    {
        var image = Add<UiImage>(name, x, y, width, height, parent);
        return image.Owner.AddComponent<UiButton>();
    }

    public UiDrawList Draw() => System.CollectDrawList();

    // ---- pointer: each call reports the pointer and steps one frame ----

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

    public void Hover(Vector2 at)
    {
        Host.Input.SetPointer(at, false);
        Host.Step();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>Press, move in <paramref name="steps"/> equal frames, release.</summary>
    public void DragPointer(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void Key(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }
}
