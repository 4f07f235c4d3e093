/*
 * Loads the shipped level, puts the name of each tutorial step into the real caption label and
 * compares the lines the label lays out with the lines the text needs at that font size and width.
 * A name that needs two lines but shows one is reported as cut.
 */
using Idleworks.Factory.Tutorial;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>The shipped level's tutorial caption, the label over the player's head that names the step.</summary>
public sealed class CaptionLabelTests
{
    [Fact]
    public void Every_step_caption_shows_all_its_lines_in_the_level_label()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var manager = SceneObject.FindFirstOfType<CArcadeIdleTutorialManager>(true)!;
        var caption = FactoryLevel.Obj("App/Canvas/Gameplay/Labels/Tutorial Caption/Text").GetComponent<UiText>()!;
        var shown = new List<UiTextLine>();
        var wrapped = new List<UiTextLine>();
        // Failures are gathered instead of asserted at once, so one run names every caption that
        // is cut.
        var cut = new List<string>();
        // Unnamed steps are dropped and repeated names are measured once.
        var names = manager.Owner!.GetComponents<CGenericConditionalTututorialJob>().Select(j => j.JobName).Where(n => n.Length > 0).Distinct().ToList();
        // The longest names wrap onto a second line at the label's size.
        Assert.Contains("COLLECT MONEY FROM BUS", names);
        foreach (var name in names)
        {
            manager.SetFromArrowText(name);
            Assert.Equal(name, caption.Text);
            shown.Clear();
            wrapped.Clear();
            caption.LayoutLines(shown);
            UiTextMetrics.BreakLines(name, caption.ResolvedFontSize, true, caption.Rect.Width, wrapped);
            if (shown.Count < wrapped.Count) cut.Add(name + ": " + shown.Count + " of " + wrapped.Count + " lines");
        }
        Assert.True(cut.Count == 0, "captions cut by the label: " + string.Join("; ", cut));
    }
}
