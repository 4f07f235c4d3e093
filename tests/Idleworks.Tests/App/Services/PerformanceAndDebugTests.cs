/*
 * Covers the frame rate analyzer, the on-screen frame rate counter, the debug menu's frame rate
 * controls and the hidden test label that corner taps unlock. Each test builds its components in a
 * fresh rig and drives them through the host, with chosen frame lengths, keys or pointer
 * positions, and then reads state, text or recorded analytics calls. Measure and Tap turn a rate
 * or a position into host frames, and Solve chains taps into the whole corner sequence. Since
 * input and time are seen frame by frame, the order of setting a value and stepping matters
 * throughout.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.App.Services;

public class PerformanceAndDebugTests
{
    /// <summary>
    /// The three bands meet without overlapping, because a lower bound belongs to its band and an
    /// upper bound to the next one. An average of 42 falls in the second band, which gives Mid.
    /// </summary>
    static CPerformanceAnalyzerBase AddAnalyzer(ServicesRig rig) => rig.AddConfigured<CPerformanceAnalyzerBase>("Performance", a =>
    {
        a.Enabled = true;
        a.LowToHighEndMinMaxFPSParams = new()
        {
            new CFPSMinMaxVal { MinFpsIncluded = 0, MaxFpsExcluded = 30 },
            new CFPSMinMaxVal { MinFpsIncluded = 30, MaxFpsExcluded = 50 },
            new CFPSMinMaxVal { MinFpsIncluded = 50, MaxFpsExcluded = 1000 },
        };
    });

    /// <summary>
    /// Requests a measurement, then runs evenly long frames: 42 fps for 2.2 s gives 92 frames of
    /// 1/42 s. The request is left standing on return, so later windows go on measuring until it is
    /// withdrawn.
    /// </summary>
    static void Measure(ServicesRig rig, CPerformanceAnalyzerBase analyzer, float fps, float seconds)
    {
        analyzer.SetPerformanceAnalyzerStart(true);
        int frames = (int)MathF.Round(fps * seconds);
        for (int i = 0; i < frames; i++) rig.Host.Step(1f / fps);
    }

    [Fact]
    public void The_first_window_classifies_the_device_and_later_windows_only_report()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var analyzer = AddAnalyzer(rig);

        Measure(rig, analyzer, 42f, 2.2f);
        Assert.Equal(EPerformanceAnayzerPerformanceLevel.Mid, analyzer.GetLastPerformanceLevel());
        Assert.True(analyzer.GetHasAverageFPSMeasurement());
        // 2.2 s is long enough to finish one window but not a second.
        Assert.Single(calls);
        Assert.StartsWith("A:LogFPS(3,7,42,FPS_GET40LT45,FPS_GET40LT45,FPS_GET40LT45", calls[0]);

        // Windows repeat while the request stands; the ones wholly at 20 fps report 20.
        Measure(rig, analyzer, 20f, 5f);
        // 20 fps belongs to the lowest band, yet the level stays Mid, since only the first window
        // classifies.
        Assert.Equal(EPerformanceAnayzerPerformanceLevel.Mid, analyzer.GetLastPerformanceLevel());
        Assert.Contains(calls, c => c.StartsWith("A:LogFPS(3,7,20,FPS_GET20LT25", StringComparison.Ordinal));
    }

    [Fact]
    public void An_average_above_every_band_leaves_the_device_undefined()
    {
        using var rig = ServicesRig.Create();
        var analyzer = AddAnalyzer(rig);
        // The top band now ends at 100, so 120 fps fits none. The measurement still counts as
        // taken, which keeps "measured but unclassified" apart from "not measured".
        analyzer.LowToHighEndMinMaxFPSParams[2].MaxFpsExcluded = 100;

        Measure(rig, analyzer, 120f, 2.1f);

        Assert.Equal(EPerformanceAnayzerPerformanceLevel.Undefined, analyzer.GetLastPerformanceLevel());
        Assert.True(analyzer.GetHasAverageFPSMeasurement());
    }

    [Fact]
    public void Withdrawing_the_request_or_pausing_during_a_window_ends_it_without_a_report()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var analyzer = AddAnalyzer(rig);

        // One second is too short to finish a window, so the request is withdrawn in the middle of
        // it.
        Measure(rig, analyzer, 60f, 1f);
        analyzer.SetPerformanceAnalyzerStart(false);
        // Long enough for a window to finish, so one that had survived the withdrawal would show
        // up as a report.
        rig.Host.StepSeconds(3f);
        Assert.Equal(EPerformanceAnalyzerState.Wait, analyzer.State);
        Measure(rig, analyzer, 60f, 1f);
        rig.Host.Pause(true);
        rig.Host.StepSeconds(3f);

        Assert.DoesNotContain(calls, c => c.Contains("LogFPS", StringComparison.Ordinal));
        Assert.False(analyzer.GetHasAverageFPSMeasurement());
    }

    /// <summary>
    /// The cases sit on and just below the edges: 5 opens a new band while 4.99 stays in the one
    /// below. Negative rates and NaN land in the lowest band, and the top band has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(-3f, EFPSClass.FPS_GET0LT5)]
    [InlineData(4.99f, EFPSClass.FPS_GET0LT5)]
    [InlineData(5f, EFPSClass.FPS_GET5LT10)]
    [InlineData(59.9f, EFPSClass.FPS_GET55LT60)]
    [InlineData(60f, EFPSClass.FPS_GET60LT75)]
    [InlineData(74f, EFPSClass.FPS_GET60LT75)]
    [InlineData(99.9f, EFPSClass.FPS_GET75LT100)]
    [InlineData(250f, EFPSClass.FPS_GET100)]
    [InlineData(float.NaN, EFPSClass.FPS_GET0LT5)]
    public void Frame_rates_fall_into_their_bands(float fps, EFPSClass expected)
    {
        Assert.Equal(expected, CPerformanceAnalyzerBase.ComputeFpsClass(fps));
    }

    [Fact]
    public void The_frame_rate_text_first_changes_on_the_eleventh_frame_and_then_every_tenth()
    {
        using var rig = ServicesRig.Create();
        UiText text = null!;
        CFPSCounter counter = null!;
        rig.Build("FPS", o =>
        {
            text = o.AddComponent<UiText>();
            counter = o.AddComponent<CFPSCounter>();
            counter.FPSText = text;
        });
        // A text the counter would not write itself, so that its first update registers as a
        // change.
        text.Text = "-";
        var changes = new List<int>();
        string last = text.Text;
        for (int frame = 1; frame <= 31; frame++)
        {
            // The frame length doubles after frame 20. By frame 31 the last ten frames all took
            // 0.04 s, so the text reads 1 / 0.04 = 25.00 with no trace of the faster ones.
            rig.Host.Step(frame <= 20 ? 0.02f : 0.04f);
            if (text.Text != last) changes.Add(frame);
            last = text.Text;
        }

        Assert.Equal(new[] { 11, 21, 31 }, changes);
        Assert.Equal("25.00", text.Text);
        // Ten intervals need eleven entries; the bound shows that the history does not grow with
        // the 31 frames run.
        Assert.True(counter.FrameRateHit.Count <= 11);
    }

    [Fact]
    public void The_frame_rate_text_is_frames_over_the_time_they_took_when_frames_are_uneven()
    {
        using var rig = ServicesRig.Create();
        UiText text = null!;
        rig.Build("FPS", o =>
        {
            text = o.AddComponent<UiText>();
            o.AddComponent<CFPSCounter>().FPSText = text;
        });
        // Ten frames of 10 ms and 30 ms take 0.2 s: 50 frames a second, where the mean of the rates reads 66.67.
        for (int frame = 1; frame <= 11; frame++) rig.Host.Step(frame % 2 == 0 ? 0.01f : 0.03f);

        // Frames 2 to 11 are counted: 5 x 0.01 + 5 x 0.03 = 0.2 s, and 10 / 0.2 = 50. Including
        // the first frame would give 11 / 0.23 = 47.83.
        Assert.Equal("50.00", text.Text);
    }

    [Fact]
    public void The_developer_key_toggles_the_frame_rate_text_only_in_developer_mode()
    {
        using var rig = ServicesRig.Create();
        UiText text = null!;
        CFPSCounter counter = null!;
        rig.Build("FPS", o =>
        {
            counter = o.AddComponent<CFPSCounter>();
            // The text sits on a child object, so hiding it leaves the counter's own object active
            // and able to see the next key press.
            var child = new SceneObject("Text", o.Transform);
            text = child.AddComponent<UiText>();
            counter.FPSText = text;
        });
        // Holds the three keys for one frame and then runs a frame with them released, so that the
        // next call is a new press and not a key still held.
        void Press()
        {
            rig.Host.Input.SetKey(Idleworks.Framework.World.CUserPersistentData.MetaKey, true);
            rig.Host.Input.SetKey(Key.LeftShift, true);
            rig.Host.Input.SetKey(Key.F, true);
            rig.Host.Step();
            rig.Host.Input.ReleaseAll();
            rig.Host.Step();
        }

        Press();
        Assert.True(text.Owner.ActiveSelf);
        rig.Host.Runtime.DeveloperMode = true;
        Press();
        Assert.False(text.Owner.ActiveSelf);
        Assert.True(counter.ForceFPSTextOff);
        Press();
        Assert.True(text.Owner.ActiveSelf);
        Assert.False(counter.ForceFPSTextOff);
    }

    [Fact]
    public void The_debug_menu_switches_the_hud_frame_rate_text_and_the_target_frame_rate()
    {
        using var rig = ServicesRig.Create();
        var hud = rig.Add<CGameplayUIBase>("HUD");
        UiToggle showFps = null!, useDefault = null!;
        UiInputField field = null!;
        UiText label = null!;
        rig.Build("Debug", o =>
        {
            showFps = new SceneObject("ShowFPS", o.Transform).AddComponent<UiToggle>();
            useDefault = new SceneObject("Default", o.Transform).AddComponent<UiToggle>();
            field = new SceneObject("Rate", o.Transform).AddComponent<UiInputField>();
            label = new SceneObject("Label", o.Transform).AddComponent<UiText>();
            o.AddComponent<CDebugMenuFPSCounterController>().ShowFPSToggle = showFps;
            var rate = o.AddComponent<CDebugMenuFPSRateController>();
            rate.UseDefault = useDefault;
            rate.FPSRateInput = field;
            rate.Label = label;
        });
        // Set before the first frame and without raising a change, so the controller starts up
        // with the default already chosen: the field is locked and shows the current 45.
        useDefault.SetIsOnWithoutNotify(true);
        EngineTime.TargetFrameRate = 45;
        rig.Host.Step();
        Assert.False(field.Interactable);
        Assert.Equal("45", field.Text);

        // Switching on and then off makes the last assignment a real change whatever state the
        // toggle started in.
        showFps.IsOn = true;
        showFps.IsOn = false;
        Assert.Equal(EFPSUIPolicy.Hide, hud.FPSUIPolicy);
        useDefault.IsOn = false;
        Assert.True(field.Interactable);
        // Text that is no number leaves the target at 45.
        field.Text = "sixty";
        Assert.Equal(45, EngineTime.TargetFrameRate);
        field.Text = "60";
        Assert.Equal(60, EngineTime.TargetFrameRate);
        // A typed rate only holds when the display's refresh no longer paces the frames.
        Assert.Equal(0, EngineTime.VSyncCount);
        useDefault.IsOn = true;
        // The 45 found at the start is the default that comes back, not the 60 typed since.
        Assert.Equal(45, EngineTime.TargetFrameRate);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), label.Color);
    }

    /// <summary>The test label as it behaves on a phone.</summary>
    public class MobileUseCase : CUseCase
    {
        protected override bool IsMobilePlatform() => true;
    }

    /// <summary>
    /// Presses for one frame and releases for the next, so repeated taps at one point count as
    /// separate presses.
    /// </summary>
    static void Tap(ServicesRig rig, float x, float y)
    {
        rig.Host.Input.SetPointer(new Vector2(x, y), true);
        rig.Host.Step();
        rig.Host.Input.SetPointer(new Vector2(x, y), false);
        rig.Host.Step();
    }

    /// <summary>
    /// The order is part of the sequence: bottom left, top left, top right, bottom right, with y
    /// growing upwards.
    /// </summary>
    static readonly (float X, float Y)[] Corners = { (10, 10), (10, 1900), (1070, 1900), (1070, 10) };

    static void Solve(ServicesRig rig)
    {
        foreach (var (x, y) in Corners)
            for (int i = 0; i < 5; i++) Tap(rig, x, y);
    }

    [Fact]
    public void Five_taps_in_each_corner_solve_the_test_label_and_only_a_phone_shows_it()
    {
        using var rig = ServicesRig.Create();
        var desktop = rig.Add<CUseCase>("Desktop");
        var phone = rig.Add<MobileUseCase>("Phone");
        rig.Host.Step();

        Solve(rig);

        // Both labels watch the same pointer and both reach Solved, but only the phone one draws,
        // hence a label count of 1.
        Assert.Equal((CUseCase.EInputState.Solved, CUseCase.EInputState.Solved), (desktop.State, phone.State));
        Assert.Equal(1, UiSystem.Current.LabelCount);
        Assert.Equal(24, phone.Style.FontSize);
    }

    [Fact]
    public void A_tap_outside_the_expected_corner_starts_the_sequence_over()
    {
        using var rig = ServicesRig.Create();
        var label = rig.Add<MobileUseCase>("Phone");
        rig.Host.Step();
        for (int i = 0; i < 4; i++) Tap(rig, 10, 10);
        // A point far from the corners, tapped when one more tap would have completed the first
        // corner. State and count both fall back to the beginning.
        Tap(rig, 540, 960);
        Assert.Equal((CUseCase.EInputState.BottomLeft, 0), (label.State, label.MouseDownCount));

        // A full five taps are needed again, and they only lead on to the next corner, so no label
        // is drawn yet.
        for (int i = 0; i < 5; i++) Tap(rig, 10, 10);
        Assert.Equal(CUseCase.EInputState.TopLeft, label.State);
        Assert.Equal(0, UiSystem.Current.LabelCount);
    }
}
