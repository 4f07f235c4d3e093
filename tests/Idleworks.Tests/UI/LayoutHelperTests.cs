/*
 * Checks layout helper components with worked examples, where a known rectangle goes in and a
 * size, anchor or material value comes out. The examples are lambdas in one dictionary, keyed by a
 * sentence that serves both as the test's name and as the lookup key. CaseNames feeds those keys
 * to the theory, which builds a fresh WidgetRig, steps it once and runs the chosen lambda on it. A
 * lambda builds its own objects and steps the rig as far as its helper needs, so the examples
 * share no state.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class LayoutHelperTests
{
    /// <summary>
    /// Keys must differ: the indexer syntax lets a later entry silently replace an earlier one with
    /// the same sentence, and that example would no longer run.
    /// </summary>
    static readonly Dictionary<string, Action<WidgetRig>> Cases = new()
    {
        ["a 300 x 200 rect made square stays 200 x 200"] = rig =>
        {
            var rect = rig.Rect("Square", 0f, 0f, 300f, 200f);
            rect.Owner.AddComponent<CSquareAspectFit>();
            // The size is right as soon as the component is added, before a frame passes. The
            // three frames after it check that the fit is stable.
            Assert.Equal(new Vector2(200f, 200f), rect.Size);
            rig.Step(3);
            Assert.Equal(new Vector2(200f, 200f), rect.Size);
        },
        ["half the parent's height keeps the element's aspect"] = rig =>
        {
            var parent = rig.Rect("Parent", 0f, 0f, 800f, 1000f);
            var rect = rig.Rect("Scaled", 0f, 0f, 200f, 100f, parent);
            var scaler = rig.Configure<CUIScaler>(rect.Owner, s => s.heightRatio = 0.5f);
            rig.Step(2);
            // Half of 1000 is 500, and the aspect 200 : 100 makes the width 2 x 500 = 1000. That
            // is wider than the parent's 800, so the width is not clamped. The scaler then
            // disables itself, having done its work once.
            Assert.Equal(new Vector2(1000f, 500f), rect.Size);
            Assert.False(scaler.Enabled);
        },
        ["a 3-column grid of 7 cells 900 wide under a parent 1000 high"] = rig =>
        {
            var parent = rig.Rect("Viewport", 0f, 0f, 900f, 1000f);
            var rect = rig.Rect("Grid", 0f, 0f, 0f, 100f, parent);
            // Anchors from 0 to 1 in x stretch the grid over the parent's 900, so three columns
            // give cells of 300.
            rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            var grid = rect.Owner.AddComponent<UiGridLayoutGroup>();
            grid.Constraint = UiGridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            for (int i = 0; i < 7; i++) rig.Rect("Cell" + i, 0f, 0f, 10f, 10f, rect);
            rect.Owner.AddComponent<CGridLayoutContentFit>();
            rig.Step(2);
            Assert.Equal(new Vector2(300f, 300f), grid.CellSize);
            // Seven cells in three columns need 3 rows, 3 x 300 = 900 high. The size delta is that
            // height less the parent's 1000, hence -100.
            Assert.Equal(new Vector2(0f, -100f), rect.SizeDelta);
        },
        ["a vertical list counts every element under it, its own included, with the group's spacing and padding"] = rig =>
        {
            var list = rig.Rect("List", 0f, 0f, 400f, 300f);
            var group = list.Owner.AddComponent<UiVerticalLayoutGroup>();
            group.Spacing = 10f;
            group.Padding = new UiPadding(0f, 0f, 5f, 5f);
            rig.Rect("A", 0f, 0f, 400f, 100f, list);
            var b = rig.Rect("B", 0f, 0f, 400f, 50f, list);
            // B1 hangs under B and not directly under the list, so its 50 shows that nested
            // elements are counted. Four elements, the list among them, make three gaps of 10.
            rig.Rect("B1", 0f, 0f, 400f, 50f, b);
            list.Owner.AddComponent<CVerticalLayoutManager>();
            rig.Step(2);
            // (300 + 100 + 50 + 50) + 10 x 3 + 5 + 5 - 300
            Assert.Equal(new Vector2(0f, 240f), list.SizeDelta);
        },
        ["a left-aligned text twice too wide shrinks to half and keeps to the left edge"] = rig =>
        {
            var text = rig.Add<UiText>("Caption", 100f, 100f, 100f, 400f);
            text.Text = "Collect the coins";
            text.Alignment = UiAlignment.MiddleLeft;
            // The box gets half the width the text wants, so a scale of 0.5 makes it fit.
            float width = text.PreferredWidth / 2f;
            text.Rect.SizeDelta = new Vector2(width, 400f);
            var before = text.Transform.LocalPosition;
            text.Owner.AddComponent<CTextFitter>();
            rig.Step(2);
            Assert.Equal(0.5f, text.Transform.LocalScale.X, 3);
            // Shrinking to half around the centre leaves the left edge width / 4 from the centre
            // instead of width / 2. Moving the text left by width / 4 puts that edge back where it
            // was.
            Assert.Equal(before.X - width / 4f, text.Transform.LocalPosition.X, 2);
            Assert.Equal(before.Y, text.Transform.LocalPosition.Y, 2);
        },
        ["a carousel of 7 showing 5 from index 5, then one step on"] = rig =>
        {
            var parent = rig.Rect("Row", 0f, 0f, 1000f, 200f);
            var entries = Enumerable.Range(0, 7).Select(i => rig.Rect("Entry" + i, 0f, 0f, 10f, 10f, parent)).ToList();
            var carousel = rig.Configure<CSwipeWithButton>(parent.Owner, c =>
            {
                c.SwipeObjectsRectTransform = entries;
                c.CurrentStartIndex = 5;
            });
            // Gives the visible entries in list order, not in slot order, so the anchors have to
            // be checked as well to see where the window starts.
            int[] Shown() => entries.Select((e, i) => (e, i)).Where(p => p.e.Owner.ActiveSelf).Select(p => p.i).ToArray();
            Assert.Equal(new[] { 0, 1, 2, 5, 6 }, Shown());
            // The window starts at index 5: it takes the first slot.
            Assert.Equal(0.1f, entries[5].AnchorMin.X, 4);
            Assert.True(entries[2].AnchorMin.X > entries[1].AnchorMin.X);
            // The window wraps past the end of the list: from index 5 it holds 5, 6, 0, 1, 2. One
            // step on it holds 6, 0, 1, 2, 3, so entry 5 goes off and entry 3 comes on.
            carousel.OnNextButtonClicked();
            Assert.Equal(new[] { 0, 1, 2, 3, 6 }, Shown());
            Assert.Equal(0.1f, entries[6].AnchorMin.X, 4);
        },
        ["a carousel showing one entry centres it"] = rig =>
        {
            var parent = rig.Rect("Row", 0f, 0f, 1000f, 200f);
            var entries = Enumerable.Range(0, 3).Select(i => rig.Rect("Entry" + i, 0f, 0f, 10f, 10f, parent)).ToList();
            rig.Configure<CSwipeWithButton>(parent.Owner, c =>
            {
                c.SwipeObjectsRectTransform = entries;
                c.ActiveUICount = 1;
                c.AnchorWidth = 0.2f;
            });
            // A single slot of width 0.2 leaves (1 - 0.2) / 2 = 0.4 on either side.
            Assert.Equal(0.4f, entries[0].AnchorMin.X, 4);
            Assert.Equal(0.6f, entries[0].AnchorMax.X, 4);
        },
        ["a hand-laid row of one object centres it"] = rig =>
        {
            var only = rig.Rect("Only", 0f, 0f, 10f, 10f);
            var grid = rig.Configure<CManuelUIGrid>("Grid", g =>
            {
                g.ObjectsRecTransform = new List<UiRect> { only };
                g.SetXAnchors = true;
                g.SetYAnchors = true;
                g.FitTheSizeOfTheParent = true;
                g.AnchorWidth = 0.2f;
                g.AnchorHeight = 0.1f;
            });
            // Draw works as a one-shot request: the grid lays itself out in the next frame and
            // clears the flag.
            grid.Draw = true;
            rig.Step();
            Assert.False(grid.Draw);
            // The margins are (1 - 0.2) / 2 = 0.4 across and (1 - 0.1) / 2 = 0.45 up. A small
            // distance is allowed because the anchors are computed floats.
            Assert.True(Vector2.Distance(new Vector2(0.4f, 0.45f), only.AnchorMin) < 1e-5f, "min " + only.AnchorMin);
            Assert.True(Vector2.Distance(new Vector2(0.6f, 0.55f), only.AnchorMax) < 1e-5f, "max " + only.AnchorMax);
        },
        ["a radial fill at 0.5 per second fills each segment in 2 s and repeats after 4"] = rig =>
        {
            var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
            var renderer = new SceneObject("Ring").AddComponent<ShapeRenderer>();
            renderer.SharedMaterial = new Material("Radial");
            var radial = rig.Configure<CRadialSegmentController>(renderer.Owner, r =>
            {
                r.MainRenderer = renderer;
                r.SegmentFillRatePerSec = 0.5f;
                r.Colors = colors;
                r.InitialBackgroundColor = Color.Black;
            });
            // One second at 0.5 per second fills half of the first segment, over the initial
            // background.
            rig.Seconds(1f);
            var mat = radial.RadialMat!;
            Assert.Equal(0.5f, mat.GetFloat(CRadialSegmentController.FillAmountProperty), 2);
            Assert.Equal(Color.Red, mat.GetColor(CRadialSegmentController.FillColorProperty));
            Assert.Equal(Color.Black, mat.GetColor(CRadialSegmentController.BackgroundColorProperty));
            // At 3 s the second segment is halfway, and the finished colour has become the
            // background.
            rig.Seconds(2f);
            Assert.Equal(Color.Green, mat.GetColor(CRadialSegmentController.FillColorProperty));
            Assert.Equal(Color.Red, mat.GetColor(CRadialSegmentController.BackgroundColorProperty));
            // At 9 s one round of 4 x 2 s = 8 s is over and the first colour fills again. The
            // background is now the last colour, white, because the initial black serves the very
            // first segment alone.
            rig.Seconds(6f);
            Assert.Equal(Color.Red, mat.GetColor(CRadialSegmentController.FillColorProperty));
            Assert.Equal(Color.White, mat.GetColor(CRadialSegmentController.BackgroundColorProperty));
        },
    };

    /// <summary>
    /// Built from the dictionary itself, so a new entry there becomes a test without further
    /// wiring.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Layout_examples(string name)
    {
        using var rig = new WidgetRig();
        rig.Step();
        Cases[name](rig);
    }
}
