/*
 * Tests two race widgets on a canvas drawn at half size: the progress bar, which puts racer icons
 * at their share of the track, and the results list, which clones a template row per racer. Bar
 * and List build the widgets from inactive templates, and Race makes the racer data. Race results
 * are passed to ShowRaceResultUI, after which the tests step the clock and read sizes, texts and
 * active flags. The fade and the row growth depend on engine time, so the order and length of the
 * steps are part of what is checked.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.UI;

namespace Idleworks.Tests.App.Runner;

/// <summary>The race progress bar and the race results list.</summary>
public sealed class RaceUiTests : IDisposable
{
    readonly WidgetRig _rig = new();

    public RaceUiTests()
    {
        new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
        // A canvas drawn at half size, as a window smaller than the reference resolution draws it.
        _rig.Canvas.ReferenceResolution = new Vector2(2160, 3840);
    }

    public void Dispose() => _rig.Dispose();

    CProgressBar Bar()
    {
        var player = _rig.Add<UiImage>("PlayerIcon", 0, 0, 40, 40);
        var enemy = _rig.Add<UiImage>("EnemyIcon", 0, 0, 30, 30);
        // The icons are templates and stay switched off. The bar displays copies of them, whose
        // names carry the "cloned " prefix that the test strips.
        player.Owner.SetActive(false);
        enemy.Owner.SetActive(false);
        var bar = _rig.Rect("Bar", 100, 1700, 800, 40);
        var progress = _rig.Configure<CProgressBar>(bar.Owner, b =>
        {
            b.PlayerIcon = player.Owner;
            b.EnemyIcon = enemy.Owner;
        });
        _rig.Step();
        return progress;
    }

    [Fact]
    public void The_bar_places_the_player_and_the_rivals_by_their_share_and_rebuilds_when_the_count_changes()
    {
        var bar = Bar();
        bar.SetRacerPositions(new[] { 0f, 0.5f, 1f });
        _rig.Step();
        // This array is kept so the test can later tell a reuse (same array) from a rebuild (icons
        // destroyed).
        var first = bar.RacerIcons;
        Assert.Equal(new[] { "PlayerIcon", "EnemyIcon", "EnemyIcon" }, first.Select(i => i.Name.Replace("cloned ", "")));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, first.Select(i => i.ThisRect!.AnchorMin.X));
        // Equal minimum and maximum anchors pin an icon to a point, so it moves along the bar
        // without being stretched by it.
        Assert.All(first, i => Assert.Equal(i.ThisRect!.AnchorMin, i.ThisRect.AnchorMax));
        Assert.All(first, i => Assert.Equal(0.5f, i.ThisRect!.AnchorMin.Y));
        Assert.All(first, i => Assert.Same(bar.Transform, i.Transform.Parent));
        // Under a canvas drawn at half size, a clone that kept its world scale when given its
        // parent would end up with another local scale than 1.
        Assert.All(first, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));

        bar.SetRacerPositions(new[] { 0.2f, 0.1f, 0.3f });
        // The count is still three, so the icons are moved at once, with no step and no new array.
        Assert.Same(first, bar.RacerIcons);
        Assert.Equal(0.2f, first[0].ThisRect!.AnchorMin.X);

        bar.SetRacerPositions(new[] { 0.4f, 0.3f, 0.2f, 0.1f });
        _rig.Step();
        Assert.Equal(4, bar.RacerIcons.Length);
        Assert.All(first, i => Assert.True(i.Owner.IsDestroyed));
        // Four children, not seven: the three earlier icons have left the bar as well as being
        // destroyed.
        Assert.Equal(4, bar.Transform.ChildCount);
        Assert.Equal(new[] { 0.4f, 0.3f, 0.2f, 0.1f }, bar.RacerIcons.Select(i => i.ThisRect!.AnchorMin.X));
    }

    sealed class Results
    {
        public required CRaceResultUI Ui;
        public required UiRect Content;
        public required SceneObject Position;
        public required SceneObject RaceBar;
    }

    /// <summary>
    /// Builds an inactive template row with its texts and images, the things the list covers, and
    /// the list itself. The row's size of 600 by 80 is the full size that the growth test expects.
    /// </summary>
    Results List()
    {
        var row = _rig.Rect("Row", 0, 0, 600, 80);
        var item = row.Owner.AddComponent<CRaceResultItem>();
        UiText Text(string n) => _rig.Add<UiText>(n, 0, 0, 100, 80, row);
        UiImage Image(string n) => _rig.Add<UiImage>(n, 0, 0, 40, 40, row);
        item.PlaceText = Text("Place");
        item.NameText = Text("Name");
        item.ScoreText = Text("Score");
        item.FlagImage = Image("Flag");
        item.PlayerImage = Image("You");
        item.GoldMedal = Image("Gold");
        item.SilverMedal = Image("Silver");
        item.BronzeMedal = Image("Bronze");
        row.Owner.SetActive(false);

        var position = _rig.Rect("Position", 0, 0, 100, 100).Owner;
        var raceBar = _rig.Rect("Race Bar", 0, 1800, 100, 100).Owner;
        var list = _rig.Rect("Results", 0, 0, 1080, 1200);
        var group = list.Owner.AddComponent<UiCanvasGroup>();
        var content = _rig.Rect("Content", 0, 0, 1080, 1200, list);
        // The list starts inactive, so showing it has to activate it before any row can count as
        // active in the hierarchy.
        list.Owner.SetActive(false);
        var ui = _rig.Configure<CRaceResultUI>(list.Owner, r =>
        {
            r.RaceResultCanvasGoup = group;
            r.Content = content;
            r.RaceResultItem = row.Owner;
            r.Position = position;
            r.ToggleOffObjects.Add(raceBar);
        });
        _rig.Step();
        return new Results { Ui = ui, Content = content, Position = position, RaceBar = raceBar };
    }

    /// <summary>
    /// Places run from 1, the score is 100 minus the place, and place 2 is marked as the player.
    /// Race(4) therefore gives the scores 99, 98, 97 and 96.
    /// </summary>
    static List<CRacerResult> Race(int count) =>
        Enumerable.Range(1, count).Select(p => new CRacerResult(p, "Racer " + p, "Flag" + p, 100 - p, p == 2)).ToList();

    /// <summary>
    /// Rows that are inactive, themselves or through a parent, are left out, so the result is what
    /// a player could see.
    /// </summary>
    static CRaceResultItem[] ShownRows(Results r) =>
        r.Content.GetComponentsInChildren<CRaceResultItem>().Where(i => i.Owner.ActiveInHierarchy).ToArray();

    [Fact]
    public void A_shown_list_has_one_row_per_racer_with_its_medal_and_mark_and_a_second_show_keeps_only_its_rows()
    {
        var r = List();
        r.Ui.ShowRaceResultUI(Race(4));
        _rig.Step();
        Assert.False(r.Position.ActiveSelf);
        Assert.False(r.RaceBar.ActiveSelf);
        var rows = ShownRows(r);
        Assert.All(rows, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.Equal(new[] { "1", "2", "3", "4" }, rows.Select(i => i.PlaceText!.Text));
        Assert.Equal(new[] { "Racer 1", "Racer 2", "Racer 3", "Racer 4" }, rows.Select(i => i.NameText!.Text));
        Assert.Equal(new[] { "99", "98", "97", "96" }, rows.Select(i => i.ScoreText!.Text));
        Assert.Equal(new[] { "Flag1", "Flag2", "Flag3", "Flag4" }, rows.Select(i => i.FlagImage!.Sprite));
        Assert.Equal(new[] { true, false, false, false }, rows.Select(i => i.GoldMedal!.Enabled));
        Assert.Equal(new[] { false, true, false, false }, rows.Select(i => i.SilverMedal!.Enabled));
        Assert.Equal(new[] { false, false, true, false }, rows.Select(i => i.BronzeMedal!.Enabled));
        Assert.Equal(new[] { false, true, false, false }, rows.Select(i => i.PlayerImage!.Enabled));

        // The list is shown again without being hidden first. The two new rows must replace the
        // four old ones and not be added to them.
        r.Ui.ShowRaceResultUI(Race(2));
        _rig.Step();
        Assert.Equal(new[] { "1", "2" }, ShownRows(r).Select(i => i.PlaceText!.Text));
        Assert.Equal(2, r.Ui.RaceResultItems.Count);
        Assert.Empty(_rig.Logs.Errors);
    }

    [Fact]
    public void The_list_fades_in_at_once_and_each_row_grows_in_half_a_second_after_the_one_above()
    {
        var r = List();
        var group = r.Ui.RaceResultCanvasGoup!;
        r.Ui.ShowRaceResultUI(Race(5));
        // The rows exist as soon as the show call returns, so they can be picked up before any
        // time passes.
        var last = r.Ui.RaceResultItems[4].GetComponent<UiRect>()!;
        var first = r.Ui.RaceResultItems[0].GetComponent<UiRect>()!;
        _rig.Step();
        Assert.True(group.Alpha < 0.1f);
        _rig.Seconds(0.25f);
        Assert.Equal(1f, group.Alpha);

        // The clock now stands near 1.95 s. Rows start half a second apart, so the fifth waits 4 ×
        // 0.5 = 2 s and must still have no size, while the first is finished.
        _rig.Seconds(1.7f);
        Assert.Equal(new Vector2(600, 80), first.SizeDelta);
        Assert.Equal(Vector2.Zero, last.SizeDelta);
        _rig.Seconds(0.1f);
        Assert.True(last.SizeDelta.X > 0f, "the last row had not started growing 2 s after the list showed");
        // The height is already at its full 80 when the growth has barely begun, so the growth
        // shows in the width.
        Assert.Equal(80f, last.SizeDelta.Y);
        // This brings the clock to about 2.45 s, by when the last row has to be at full size.
        _rig.Seconds(0.4f);
        Assert.Equal(new Vector2(600, 80), last.SizeDelta);
    }

    [Fact]
    public void Hiding_the_list_drops_its_rows_and_brings_back_what_it_covered()
    {
        var r = List();
        r.Ui.ShowRaceResultUI(Race(3));
        // Half a second in, the third row is still waiting for its turn at 1 s, so hiding
        // interrupts a running sequence. The step and the empty error log at the end check that
        // nothing goes on working on the dropped rows.
        _rig.Seconds(0.5f);
        r.Ui.HideRaceResultUI();
        // No step lies between the hide and these checks, so the rows, the fade and the covered
        // objects must be settled within the call.
        Assert.Empty(r.Ui.RaceResultItems);
        Assert.Equal(0, r.Content.Transform.ChildCount);
        Assert.Equal(0f, r.Ui.RaceResultCanvasGoup!.Alpha);
        Assert.False(r.Ui.Owner.ActiveSelf);
        Assert.True(r.Position.ActiveSelf);
        Assert.True(r.RaceBar.ActiveSelf);

        r.Ui.ShowRaceResultUI(Race(1));
        _rig.Step();
        Assert.Single(ShownRows(r));
        Assert.False(r.RaceBar.ActiveSelf);
        Assert.Empty(_rig.Logs.Errors);
    }
}
