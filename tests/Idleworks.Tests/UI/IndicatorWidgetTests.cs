/*
 * Runs small UI widgets on a simulated host and compares what they show with values worked out by
 * hand. A test gets a fresh FoundationRig from its class, adds a widget through AddConfigured so
 * that its fields are filled in during creation, then moves time on with Step, StepFrames or
 * StepSeconds and reads positions, texts or active flags. Nothing moves between those calls, so
 * the number of frames stepped is part of the expectation. The rig is disposed with the test
 * class.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

/// <summary>The countdown text, the off-screen follower's edge placement, location indicators and the button slide.</summary>
public sealed class IndicatorWidgetTests : IDisposable
{
    readonly FoundationRig _rig = FoundationRig.Create();

    /// <summary>
    /// A frame of 1/16 s is exact in binary, so summed frame times do not drift: 16 frames make one
    /// second. The game is put into its Run state before a test adds its widgets.
    /// </summary>
    public IndicatorWidgetTests()
    {
        _rig.Host.FrameDelta = 0.0625f;
        _rig.Game!.SetState(Idleworks.Framework.App.EGameManagerState.Run);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Negative time clamps to zero and fractions are cut, not rounded: 59.99 stays 00:59. Minutes
    /// do not roll over into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(-3f, "00:00")]
    [InlineData(9f, "00:09")]
    [InlineData(59.99f, "00:59")]
    [InlineData(75.9f, "01:15")]
    [InlineData(6000f, "100:00")]
    public void The_countdown_reads_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, CTimerUIController.FormatTime(seconds));

    /// <summary>
    /// On a 1080 x 1920 screen the borders are 75 from the left, right (1080 - 75 = 1005) and
    /// bottom, and 100 from the top (1820). Near the top the sides close in further, to 245 on the
    /// left and 735 on the right, which is why x = 1400 gives 735 at height 1750 but 1005 at height
    /// 900.
    /// </summary>
    [Theory]
    // screen point of the target, expected placement (x, y), off screen
    [InlineData(-400f, 960f, 75f, 960f, true)]
    [InlineData(-400f, 1700f, 245f, 1700f, true)]
    [InlineData(540f, 2500f, 540f, 1820f, true)]
    [InlineData(1000f, 2500f, 735f, 1820f, true)]
    [InlineData(1400f, 1750f, 735f, 1750f, true)]
    [InlineData(1400f, 900f, 1005f, 900f, true)]
    [InlineData(540f, -300f, 540f, 75f, true)]
    [InlineData(540f, 960f, 540f, 960f, false)]
    public void The_follower_keeps_to_the_screen_border_and_clear_of_the_corner_widgets(float sx, float sy, float x, float y, bool off)
    {
        var follower = _rig.Add<COffScreenUIV2>("Follower");
        var placed = follower.Place(new Vector3(sx, sy, 10f), 1080f, 1920f);
        Assert.Equal((x, y, off), (placed.X, placed.Y, follower.IsOffScreen));
    }

    /// <summary>
    /// A negative depth flips the sign of the whole point, so (-400, -960, -5) becomes (400, 960,
    /// 5). That lies inside the screen, so no border clamp follows and the target counts as
    /// visible.
    /// </summary>
    [Fact]
    public void A_target_behind_the_camera_is_mirrored_to_the_other_side()
    {
        var follower = _rig.Add<COffScreenUIV2>("Follower");
        var placed = follower.Place(new Vector3(-400f, -960f, -5f), 1080f, 1920f);
        Assert.Equal(new Vector3(400f, 960f, 5f), placed);
        Assert.False(follower.IsOffScreen);
    }

    (CLocationIndicatorManager Manager, SceneObject Arrow, CObjectPoolingSystem Pool) Indicators()
    {
        // The switched-off arrow is both the template and the key under which the pool counts its
        // copies. With two copies made here, a pooled count of 2 later proves that the borrowed
        // arrow came back.
        var arrow = new SceneObject("Arrow");
        arrow.SetActive(false);
        var pool = _rig.Add<CObjectPoolingSystem>("Pool");
        pool.CreatePool(arrow, 2);
        var manager = _rig.AddConfigured<CLocationIndicatorManager>("Indicators", m => m.ArrowTemplate = arrow);
        return (manager, arrow, pool);
    }

    [Fact]
    public void An_indicator_bobs_away_from_its_target_along_its_direction_then_calls_back_once_and_returns_its_arrow()
    {
        var (manager, template, pool) = Indicators();
        var target = new SceneObject("Zone");
        target.Transform.Position = new Vector3(4, 0, 2);
        int done = 0;
        var entry = manager.CreateIndicator(target.Transform, 0.5f, Vector3.UnitX, 0.5f, 4, () => done++);
        var arrow = entry.ClonedArrow!;
        float minX = float.MaxValue;
        // 36 frames are 2.25 s, enough for the indicator to run out by itself. The arrow's
        // position is read while it is active, because a returned arrow no longer says anything
        // about the movement.
        for (int i = 0; i < 36; i++)
        {
            _rig.Host.Step();
            if (arrow.ActiveSelf) minX = MathF.Min(minX, arrow.Transform.Position.X);
        }
        // Pointing along +x, the arrow comes back from the -x side; height and depth stay at the target's.
        Assert.Equal(3.5f, minX, 2);
        Assert.Equal(1, done);
        Assert.Equal(2, pool.GetPooledCount(template));
        // Another 1.25 s would expose a job that keeps running and calls back a second time.
        _rig.Host.StepFrames(20);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Removal comes after 0.25 s, in the middle of the run. The 2.5 s that follow outlast the
    /// natural end, so a job that survived its removal would be caught by the callback count or by
    /// the component search.
    /// </summary>
    [Fact]
    public void An_indicator_removed_early_returns_its_arrow_at_once_and_never_calls_back()
    {
        var (manager, template, pool) = Indicators();
        int done = 0;
        var entry = manager.CreateIndicator(new SceneObject("Zone").Transform, 0.2f, -Vector3.UnitY, 0.5f, 4, () => done++);
        _rig.Host.StepFrames(4);
        manager.RemoveEntry(entry);
        Assert.Equal(2, pool.GetPooledCount(template));
        _rig.Host.StepFrames(40);
        Assert.Equal(0, done);
        Assert.Empty(manager.GetComponents<CLocationIndicatorJob>());
    }

    /// <summary>
    /// A hide moves the button 500 to the left of where it then stands: 100 - 500 - 500 = -900.
    /// Restore goes back to the position from before the first hide, not one step, so that position
    /// must not be overwritten by the second hide.
    /// </summary>
    [Fact]
    public void Hiding_the_buttons_twice_slides_them_twice_and_one_restore_brings_them_back()
    {
        var button = new SceneObject("Button");
        button.Transform.LocalPosition = new Vector3(100, 200, 0);
        var slides = _rig.AddConfigured<CButtonDisplayController>("Buttons", c => c.AllButtons = new SceneObject?[] { button });
        _rig.Host.Step();
        slides.HideAll();
        _rig.Host.StepSeconds(0.6f);
        slides.HideAll();
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(-900f, button.Transform.LocalPosition.X, 2);
        slides.Restore();
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(100, 200, 0), button.Transform.LocalPosition);
    }
}

/// <summary>The line-opening banner, the multi-row request bubble, the upgrade tabs and the press punch.</summary>
public sealed class BannerBubbleAndTabTests : IDisposable
{
    /// <summary>
    /// This rig is made with runner: false, and the tests here set no game state.
    /// </summary>
    readonly FoundationRig _rig = FoundationRig.Create(runner: false);

    public BannerBubbleAndTabTests() => _rig.Host.FrameDelta = 0.0625f;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Type 105 has a name of its own, 116 has a whole sentence without the word UNLOCK, and 103
    /// falls back to its bare number together with the chocolate sprite.
    /// </summary>
    [Theory]
    [InlineData(105, "bonibon", "UNLOCK Bonibon LINE!")]
    [InlineData(116, "coffee", "Chocolate, Coffee and Milk LINE!")]
    [InlineData(103, "chocolate", "UNLOCK 103 LINE!")]
    public void The_banner_names_the_opened_line(int type, string sprite, string text)
    {
        var banner = _rig.AddConfigured<CNewLineOpenIndicationUI>("Banner", b =>
        {
            b.ChocolateSprite = "chocolate";
            b.BonibonSprite = "bonibon";
            b.CoffeCupSprite = "coffee";
            b.IconImage = new SceneObject("Icon", b.Owner.Transform).AddComponent<UiImage>();
            b.IndicationText = new SceneObject("Text", b.Owner.Transform).AddComponent<UiText>();
        });
        banner.Activate(type);
        Assert.Equal((sprite, text), (banner.IconImage!.Sprite, banner.IndicationText!.Text));
    }

    [Fact]
    public void A_two_line_order_on_a_four_row_bubble_shows_two_rows_with_the_stack_counts()
    {
        var customer = new SceneObject("Customer");
        var stack = customer.AddComponent<Idleworks.Framework.World.CObjectStackBase>();
        // The current counts, 1 and 0, exist on the stack alone, since a pick list carries just a
        // type and a wanted count. Seeing them in the rows proves that the bubble reads the
        // customer's stack.
        stack.RawStackLim.Add(105, new Idleworks.Framework.World.CStackableLimitInfo { StackableObjectType = 105, MaxObjectCount = 3, CurrentCount = 1 });
        stack.RawStackLim.Add(109, new Idleworks.Framework.World.CStackableLimitInfo { StackableObjectType = 109, MaxObjectCount = 2, CurrentCount = 0 });
        var bubbleObject = new SceneObject("Bubble", customer.Transform);
        var rows = Enumerable.Range(0, 4).Select(i =>
        {
            var row = new SceneObject("Row " + i, bubbleObject.Transform).AddComponent<CItemRequestRowController>();
            row.mImage = row.Owner.AddComponent<UiImage>();
            row.CurrentValueText = new SceneObject("Current", row.Owner.Transform).AddComponent<UiText>();
            row.TotalValueText = new SceneObject("Total", row.Owner.Transform).AddComponent<UiText>();
            return row;
        }).ToArray();
        var bubble = bubbleObject.AddComponent<CRequestBubbleMultipleRowController>();
        bubble.Rows = rows;
        bubble.RequestedItemLib = new[] { new SRequestedItemLib { CandyType = 105, RequstedSprite = "bonibon" }, new SRequestedItemLib { CandyType = 109, RequstedSprite = "jelibon" } };
        bubble.ObjectStack = stack;

        // Two order lines fill the rows from the top, and the rows left over are switched off. The
        // texts are read after one frame.
        bubble.SetPickList(new List<Idleworks.Framework.World.CPickList> { new() { ObjectType = 105, Count = 3 }, new() { ObjectType = 109, Count = 2 } });
        _rig.Host.Step();
        Assert.Equal(new[] { true, true, false, false }, rows.Select(r => r.Owner.ActiveSelf));
        Assert.Equal(("bonibon", "1", "3"), (rows[0].mImage!.Sprite, rows[0].CurrentValueText!.Text, rows[0].TotalValueText!.Text));
        Assert.Equal(("jelibon", "0", "2"), (rows[1].mImage!.Sprite, rows[1].CurrentValueText!.Text, rows[1].TotalValueText!.Text));
    }

    [Fact]
    public void The_first_showing_of_the_tabs_keeps_their_looks_and_a_later_one_starts_on_the_first_tab()
    {
        var manager = _rig.AddConfigured<CUpgradeTabManager>("Tabs", m =>
        {
            m.InnerBackground = m.Owner.AddComponent<UiImage>();
            // The tabs are built inside the setup callback and not handed over: the manager's
            // UpgradeTabs list is read back from it afterwards. Both pages start active, which
            // lets the test see that the first showing closes neither.
            for (int i = 0; i < 2; i++)
            {
                var tab = new SceneObject("Tab " + i, m.Owner.Transform).AddComponent<CUpgradeTab>();
                tab.ActiveTab = new SceneObject("Active", tab.Owner.Transform);
                tab.PassiveTab = new SceneObject("Passive", tab.Owner.Transform);
                tab.UpgradePanel = new SceneObject("Page", tab.Owner.Transform);
                tab.ActiveColor = i == 0 ? Color.Red : Color.Blue;
            }
        });
        var tabs = manager.UpgradeTabs;
        Assert.True(tabs[1].UpgradePanel!.ActiveSelf);

        manager.OnTabClicked(tabs[1]);
        Assert.Equal((false, true), (tabs[0].UpgradePanel!.ActiveSelf, tabs[1].UpgradePanel!.ActiveSelf));
        Assert.Equal(Color.Blue, manager.InnerBackground!.Color);

        // Hiding and showing the owner counts as a later showing. The selection falls back from
        // tab 1 to tab 0, and the background colour follows from blue to red.
        manager.Owner.SetActive(false);
        manager.Owner.SetActive(true);
        Assert.Equal((true, false), (tabs[0].UpgradePanel!.ActiveSelf, tabs[1].UpgradePanel!.ActiveSelf));
        Assert.True(tabs[1].PassiveTab!.ActiveSelf);
        Assert.Equal(Color.Red, manager.InnerBackground.Color);
    }

    /// <summary>
    /// The second press lands one frame into the first punch, when the scale may already differ
    /// from 2. If the restart took that size as its base, the target would end at a wrong size, so
    /// the final comparison is exact.
    /// </summary>
    [Fact]
    public void Two_presses_close_together_restart_the_punch_and_the_target_ends_at_its_start_size()
    {
        var target = new SceneObject("Marker");
        target.Transform.LocalScale = new Vector3(2f);
        var punch = _rig.AddConfigured<CTriggerAnimator>("Punch", p => p.AnimationTarget = target.Transform);
        _rig.Host.Step();
        punch.PlayAnimation();
        _rig.Host.Step();
        punch.PlayAnimation();
        _rig.Host.StepFrames(2);
        Assert.True(target.Transform.LocalScale.X > 2f);
        _rig.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(2f), target.Transform.LocalScale);
    }
}
