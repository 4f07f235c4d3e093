/*
 * Times a user interface frame: layout, text fitting, fills, particles and pointer input in a
 * step, followed by gathering the draw list. Run builds the tree from the canvas down through
 * Element, which places every rectangle, and then adds the components that give each its cost. The
 * draw list is collected after the step, so it reflects that frame's layout.
 */
using System.Numerics;

namespace Idleworks.Bench;

/// <summary>Steps a HUD-sized canvas (lists, texts, fills, particles, a moving pointer) and collects its draw list.</summary>
public static class UiBench
{
    public static void Run()
    {
        using var host = HeadlessHost.Create();
        var canvas = new SceneObject("hud").AddComponent<UiCanvas>();
        var list = Element("list", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -200), new Vector2(600, 10));
        var group = list.Owner.AddComponent<UiVerticalLayoutGroup>();
        group.Spacing = 8;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        // The fitter takes over the list's height, so the 10 given above is only a start; sixty
        // rows of 80 with gaps of 8 need 60 * 80 + 59 * 8 = 5272.
        list.Owner.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        for (int i = 0; i < 60; i++)
        {
            var row = Element("row" + i, list, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 80));
            row.Owner.AddComponent<UiImage>().Sprite = "panel";
            row.Owner.AddComponent<UiButton>();
            // Anchors on opposite corners with no extra size make the label fill its row.
            var label = Element("label", row, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var text = label.Owner.AddComponent<UiText>();
            text.Text = "Upgrade line " + i;
            text.BestFit = true;
            label.Owner.AddComponent<UiOutline>();
            var fill = Element("fill", row, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(70, 70));
            var image = fill.Owner.AddComponent<UiImage>();
            image.FillMethod = UiFillMethod.Radial360;
            // Gives each row a different fill, from 0 up to 59/60.
            image.FillAmount = i / 60f;
        }
        var sparkles = Element("sparkles", canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100))
            .Owner.AddComponent<UiParticleEmitter>();
        sparkles.EmissionRate = 60f;
        var ui = UiSystem.Current;
        int frame = 0;
        BenchReport.Measure("ui: 60-row HUD, step + draw list", 120, 2000, () =>
        {
            frame++;
            // Pressed for 20 frames, then released for 20, so buttons see both changes. The
            // positions wrap at 400 and 300, and the whole pattern repeats after 1200 frames.
            host.Input.SetPointer(new Vector2(100 + frame % 400, 1000 + frame % 300), frame % 40 < 20);
            host.Step();
            ui.CollectDrawList();
        });
    }

    /// <summary>
    /// Takes any Component as parent because only its transform is used, so the canvas and other
    /// rectangles both serve.
    /// </summary>
    static UiRect Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = new SceneObject(name, parent.Transform).AddComponent<UiRect>();
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }
}
