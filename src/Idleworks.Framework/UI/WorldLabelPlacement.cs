using System.Numerics;
using System.Runtime.InteropServices;

namespace Idleworks.Framework.UI;

/// <summary>
/// Keeps labels pinned over the world (prices, MAX, request bubbles, timers) off the HUD: a label whose spot falls under
/// a HUD element slides the shortest way clear of the HUD, staying on screen, and hides when there is no clear spot.
/// The HUD is every visible graphic of a live canvas outside the world labels themselves; full-screen layers (a tap
/// area, a dimmed backdrop) do not count, or no label could ever show under them.
/// </summary>
public static class WorldLabelPlacement
{
    // Elements covering more than this share of the window are backdrops, not HUD panels.
    const float BackdropShare = 0.4f;

    static readonly List<UiRectF> Hud = new();
    static int _hudFrame = -1;
    static UiSystem? _hudOf;

    /// <summary>
    /// Moves <paramref name="label"/> the shortest way, straight along one axis, to a spot clear of every rectangle of
    /// <paramref name="blocked"/> and inside <paramref name="screen"/>. False when there is no such spot (the label is
    /// then left where it was).
    /// </summary>
    public static bool KeepClear(ref UiRectF label, ReadOnlySpan<UiRectF> blocked, UiRectF screen)
    {
        if (IsClear(label, blocked)) return true;
        // The clear spots nearest along an axis are those where the label lies against an element's edge.
        Span<UiRectF> spots = stackalloc UiRectF[4];
        float bestLength = float.MaxValue;
        var best = label;
        foreach (var b in blocked)
        {
            spots[0] = new UiRectF(b.XMin - label.Width, label.Y, label.Width, label.Height);
            spots[1] = new UiRectF(b.XMax, label.Y, label.Width, label.Height);
            spots[2] = new UiRectF(label.X, b.YMin - label.Height, label.Width, label.Height);
            spots[3] = new UiRectF(label.X, b.YMax, label.Width, label.Height);
            foreach (var spot in spots)
            {
                float length = MathF.Abs(spot.X - label.X) + MathF.Abs(spot.Y - label.Y);
                if (length >= bestLength || !Inside(spot, screen) || !IsClear(spot, blocked)) continue;
                bestLength = length;
                best = spot;
            }
        }
        if (bestLength == float.MaxValue) return false;
        label = best;
        return true;
    }

    static bool IsClear(UiRectF label, ReadOnlySpan<UiRectF> blocked)
    {
        foreach (var b in blocked)
            if (Overlaps(label, b)) return false;
        return true;
    }

    static bool Inside(UiRectF r, UiRectF screen) =>
        r.XMin >= screen.XMin && r.XMax <= screen.XMax && r.YMin >= screen.YMin && r.YMax <= screen.YMax;

    // Touching edges do not overlap: a label may sit right against a panel.
    static bool Overlaps(UiRectF a, UiRectF b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;

    /// <summary>
    /// Moves the label under <paramref name="label"/> (its own element and everything below it) off this frame's HUD.
    /// False when it cannot be shown clear of the HUD. A label with nothing drawn yet stays where it is.
    /// </summary>
    public static bool KeepOffHud(Transform label)
    {
        if (!Bounds(label, out var bounds)) return true;
        var before = bounds;
        var screen = new UiRectF(0f, 0f, SceneCamera.ScreenWidth, SceneCamera.ScreenHeight);
        bool clear = KeepClear(ref bounds, HudRects(), screen);
        label.Position += new Vector3(bounds.X - before.X, bounds.Y - before.Y, 0f);
        return clear;
    }

    /// <summary>The HUD's window rectangles this frame, gathered once per frame.</summary>
    public static ReadOnlySpan<UiRectF> HudRects()
    {
        var ui = UiSystem.Current;
        if (_hudFrame != EngineTime.FrameCount || !ReferenceEquals(_hudOf, ui))
        {
            _hudFrame = EngineTime.FrameCount;
            _hudOf = ui;
            Hud.Clear();
            float backdrop = BackdropShare * SceneCamera.ScreenWidth * SceneCamera.ScreenHeight;
            var canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled) CollectHud(canvases[i].Transform, backdrop);
        }
        return CollectionsMarshal.AsSpan(Hud);
    }

    static void CollectHud(Transform t, float backdrop)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy || IsWorldLabel(obj)) return;
        if (obj.GetComponent<UiGraphic>() is { Enabled: true } g && g.Color.A > 0.01f && obj.GetComponent<UiRect>() is { } rect)
        {
            var b = rect.ScreenBounds;
            float area = b.Width * b.Height;
            if (area > 0f && area < backdrop) Hud.Add(b);
        }
        for (int i = 0; i < t.ChildCount; i++) CollectHud(t.GetChild(i), backdrop);
    }

    static bool IsWorldLabel(SceneObject obj) => obj.GetComponent<CObjectGUI>() != null || obj.GetComponent<CMaxTextUI>() != null;

    // What the label draws, hidden parts included: a label hidden for being under the HUD must still know its size.
    static bool Bounds(Transform t, out UiRectF bounds)
    {
        bounds = default;
        bool any = false;
        Grow(t, ref bounds, ref any);
        return any;
    }

    static void Grow(Transform t, ref UiRectF bounds, ref bool any)
    {
        var obj = t.Owner;
        if (obj.GetComponent<UiGraphic>() is { Enabled: true } && obj.GetComponent<UiRect>() is { } rect)
        {
            var b = rect.ScreenBounds;
            if (b.Width > 0f && b.Height > 0f)
            {
                bounds = any ? UiRectF.FromMinMax(Vector2.Min(bounds.Min, b.Min), Vector2.Max(bounds.Max, b.Max)) : b;
                any = true;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Grow(t.GetChild(i), ref bounds, ref any);
    }
}
