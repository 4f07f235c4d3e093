/*
 * Drives fever mode from the HUD button through the offer popup, the purchase and the running
 * fever to its end, in a small headless world. Build creates that world and leaves it in the
 * fields, so a test calls it before touching them; Lock then sets how much of the factory is open.
 * Tests act through the button, the popup's buy handler, the keyboard or a direct request, step
 * the world, and read the state from the processor, the button's objects and the wallet. The saved
 * tutorial preference separates the two starting points: without it the first fever is free, with
 * it the price of 2 applies at once.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Factory.Workers;
using Idleworks.Tests.World.Core;
using static Idleworks.Factory.Events.CFeverModeProcessor;

namespace Idleworks.Tests.Factory.Events;

/// <summary>
/// Fever mode over two lines (a pad with its generator each, on entity types 101 and 108), two shift workers, a
/// ticket wallet, the camera-look queue and the HUD button; the price after the free first use is 2 tickets.
/// </summary>
public sealed class FeverModeTests : IDisposable
{
    WorkerRig _rig = null!;
    CFeverModeProcessor _fever = null!;
    CFeverModeButtonUIController _button = null!;
    CCurrencyManagerBase _wallet = null!;
    CCamLookManager _looks = null!;
    readonly List<WorldRig.Station> _pads = new();
    readonly List<CGenericItemGenerator> _generators = new();
    readonly List<CCandyWorker> _workers = new();

    /// <summary>
    /// The before hook runs inside the rig's set-up, ahead of the objects built here, so a
    /// preference written there already exists when the fever processor is activated. With
    /// generator_140 false both generators get type 999, which leaves no ChocolateItemGenerator in
    /// the world.
    /// </summary>
    void Build(int tickets = 5, bool generator_140 = true, Action? before = null)
    {
        _rig = WorkerRig.Create(r =>
        {
            before?.Invoke();
            var app = new SceneObject("Wallet");
            // The wallet object stays inactive until its currencies have their ids and starting
            // values, so it is activated with a complete set.
            app.SetActive(false);
            _wallet = app.AddComponent<CProductSpecificCurrencyManager>();
            foreach (int id in new[] { 0, 1, 2 })
            {
                var c = app.AddComponent<CCurrencyBase>();
                c.CurrencyId = id;
                // Only id 2 receives the tickets; it must match FeverModeCurrency below and the id
                // read by Tickets.
                c.InitialValue = id == 2 ? tickets : 0;
            }
            _looks = app.AddComponent<CCamLookManager>();
            app.SetActive(true);
            int[] pads = { (int)EEntityType.ChocolateResourceRefiller, (int)EEntityType.BonibonResourceRefille };
            for (int i = 0; i < pads.Length; i++)
            {
                // The generator comes before its pad because the pad's purchase processor is given
                // a reference to it; pad i, generator i and worker i thus form one line, 10 units
                // from the next.
                var gen = r.World.AddStation("Generator " + i, new Vector3(i * 10f, 0f, 10f),
                    generator_140 ? (int)EEntityType.ChocolateItemGenerator : 999, outputs: 1, stand_in: false,
                    configure: s => s.Entity.Owner.AddComponent<CGenericItemGenerator>());
                var generator = gen.Entity.GetComponent<CGenericItemGenerator>()!;
                _generators.Add(generator);
                _pads.Add(r.World.AddStation("Pad " + i, new Vector3(i * 10f, 0f, 0f), pads[i], stand_in: false,
                    configure: s => s.Entity.Owner.AddComponent<CItemPurchaseProcessor>().ItemGeneratorIF = generator));
                var sink = r.World.AddStation("Sink " + i, new Vector3(i * 10f, 0f, -10f), 999, inputs: 1);
                _workers.Add(r.AddShiftWorker(new Vector3(i * 10f + 5f, 0f, 0f), gen.Entity, sink.Entity).Worker);
            }
            var hud = new SceneObject("Fever button");
            hud.SetActive(false);
            _button = hud.AddComponent<CFeverModeButtonUIController>();
            _button.FeverButton = new SceneObject("Button", hud.Transform);
            _button.RedDot = new SceneObject("Dot", hud.Transform);
            _button.FeverTimeUI = new SceneObject("Timer", hud.Transform);
            _button.FeverPassive = new SceneObject("Passive", hud.Transform);
            _button.FeverImage = new SceneObject("Image", hud.Transform);
            _button.FeverImage.AddComponent<CUIShaker>();
            _button.FeverTimerText = new SceneObject("Text", hud.Transform).AddComponent<UiText>();
            var o = new SceneObject("Fever");
            o.SetActive(false);
            // The popup is not assigned to the processor anywhere in Build. The processor has to
            // pick it up from its own child, so the child must exist before activation.
            new SceneObject("Popup", o.Transform).AddComponent<CEntityAccessUIWithCurrencyUIController>();
            _fever = o.AddComponent<CFeverModeProcessor>();
            _fever.FeverModeCurrency = 2;
            _fever.FeverModeCurrencyAmount = 2;
            _fever.FeverModeDurationSec = 60f;
            // These ids must name the entity types of the pads created above, as the count of open
            // lines depends on them.
            _fever.ItemPurchasorsIds = new[] { EEntityType.ChocolateResourceRefiller, EEntityType.BonibonResourceRefille };
            _fever.Bots.AddRange(_workers);
            // The fever object is activated before the HUD object, so the processor is already up
            // when the button wakes.
            o.SetActive(true);
            hud.SetActive(true);
        });
    }

    /// <summary>
    /// The timer test calls only a static formatter and never builds a rig, hence the null check.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    bool Popup => _fever.AccessUIWithCurrencyUIController!.Owner.ActiveSelf;
    int Tickets => _wallet.GetValue(2);

    /// <summary>
    /// Takes the number to leave open and locks the rest by index: Lock(1, 2) keeps worker 0 and
    /// both pads open and locks worker 1.
    /// </summary>
    void Lock(int bots, int lines)
    {
        for (int i = 0; i < _workers.Count; i++) WorkerRig.SetLocked(_workers[i].OwnerEntity!, i >= bots);
        for (int i = 0; i < _pads.Count; i++) WorkerRig.SetLocked(_pads[i].Entity, i >= lines);
    }

    /// <summary>
    /// The first two rows each miss one condition, a worker or the second line; the third shows
    /// that one worker is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, true)]
    public void The_button_shows_up_with_its_red_dot_once_a_worker_and_two_lines_are_open(int bots, int lines, bool shown)
    {
        Build();
        Lock(bots, lines);
        _rig.World.Step(8);
        Assert.Equal(shown, _button.FeverButton!.ActiveSelf);
        Assert.Equal(shown, _button.RedDot!.ActiveSelf);
        Assert.Equal(shown, _button.ShakeCo != null);
        Assert.Equal(shown ? EFeverModeState.WaitFirstFeverUsage : EFeverModeState.Startup, _fever.FeverModeState);
        // In the rows that start hidden, opening everything later must bring the button up within
        // two steps, so the condition has to be checked again during play and not just at the
        // start.
        if (shown) return;
        Lock(2, 2);
        _rig.World.Step(2);
        Assert.True(_button.FeverButton.ActiveSelf);
    }

    [Fact]
    public void Opening_the_offer_once_ends_the_tutorial_and_the_offer_is_free_until_the_first_fever_ends()
    {
        // With no tickets in the wallet, the purchase further down can succeed only at a price of
        // 0.
        Build(tickets: 0);
        _rig.World.Step(8);
        _button.OnClicked();
        _button.OnClicked();
        Assert.Equal(2, _fever.ItemClickCount);
        // Closing the popup without buying is what completes the tutorial here: the state moves to
        // Idle, the button stops shaking and the preference is saved, yet the price remains 0.
        _fever.ShowAccessUI(false);
        _rig.World.Step(2);
        Assert.Equal(EFeverModeState.Idle, _fever.FeverModeState);
        Assert.Null(_button.ShakeCo);
        CPrefKeyManager.GetKeyVal(TutorialPrefKey, out bool saved, false);
        Assert.True(saved);
        Assert.Equal(0, _fever.CurrentCost);

        _button.OnClicked();
        _fever.AccessUIWithCurrencyUIController!.OnBuyClicked();
        Assert.False(Popup);
        // Buying queues a look for the camera at once; fever itself is checked after two more
        // steps.
        Assert.True(_looks.HasLookTask());
        _rig.World.Step(2);
        Assert.True(_fever.GetIsFeverMode());
        Assert.False(_button.FeverButton!.ActiveSelf);
        Assert.True(_button.FeverTimeUI!.ActiveSelf);

        // The limit of 61 s leaves one second of slack over the 60 s duration set in Build. Only
        // after this end does the price go from 0 to 2.
        _rig.World.StepUntil(() => !_fever.GetIsFeverMode(), 61f, "the end of the fever");
        _rig.World.Step(2);
        Assert.Equal(2, _fever.CurrentCost);
        Assert.False(_button.RedDot!.ActiveSelf);
    }

    [Fact]
    public void Once_offered_in_an_earlier_run_the_price_holds_from_the_first_update_and_too_little_currency_buys_nothing()
    {
        Build(tickets: 1, before: () => CPrefKeyManager.SetKeyVal(TutorialPrefKey, true));
        _rig.World.Step(8);
        Assert.Equal(2, _fever.CurrentCost);
        Assert.True(_button.FeverButton!.ActiveSelf);
        Assert.False(_button.RedDot!.ActiveSelf);

        _button.OnClicked();
        _fever.AccessUIWithCurrencyUIController!.OnBuyClicked();
        _rig.World.Step(2);
        // One ticket against a price of 2: the refused purchase leaves the popup open, the ticket
        // unspent and the camera queue empty.
        Assert.True(Popup);
        Assert.Equal(1, Tickets);
        Assert.False(_looks.HasLookTask());
        Assert.False(_fever.GetIsFeverMode());
    }

    [Fact]
    public void During_fever_empty_generators_are_asked_to_produce_and_sleeping_workers_are_woken_every_second()
    {
        Build(before: () => CPrefKeyManager.SetKeyVal(TutorialPrefKey, true));
        // Past the first second of play, so that the first fever step checks at once.
        _rig.World.StepSeconds(1.5f);
        // Each pair gets one member that must be passed over: generator 1 has an item on its
        // output and worker 1 is locked, while generator 0 is empty and worker 0 is open.
        _rig.World.Stock(_generators[1].OwnerEntity!.GetOutputMarker(0)!, 1);
        WorkerRig.SetLocked(_workers[1].OwnerEntity!, true);
        foreach (var w in _workers) w.IsSleeping = true;
        // Requests the fever directly, so neither the button nor a payment plays a part.
        _fever.RequestEnterFeverMode();
        _rig.World.StepUntil(() => _fever.GetIsFeverMode(), 1f, "the fever");
        _rig.World.Step(1);

        Assert.True(_generators[0].IsAutoTrigger);
        Assert.False(_generators[1].IsAutoTrigger);
        Assert.True(_workers[0].AwakeSignalReceived);
        Assert.False(_workers[1].AwakeSignalReceived);
        Assert.Empty(_rig.Haptics.Pulses);

        // Clearing the flag by hand exposes the interval: 0.5 s later it is still clear, and after
        // 1.1 s in total the next check has set it again.
        _generators[0].IsAutoTrigger = false;
        _rig.World.StepSeconds(0.5f);
        Assert.False(_generators[0].IsAutoTrigger);
        _rig.World.StepSeconds(0.6f);
        Assert.True(_generators[0].IsAutoTrigger);
    }

    /// <summary>
    /// Seconds are rounded before they are split into minutes. 59.6 becomes 60 and must read 1m:0s,
    /// not 0m:60s, and 119.7 becomes 120, or 2m:0s; 59.4 rounds down and stays below the minute.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "1m:15s")]
    [InlineData(59.6f, "1m:0s")]
    [InlineData(60.2f, "1m:0s")]
    [InlineData(59.4f, "0m:59s")]
    [InlineData(0.4f, "0m:0s")]
    [InlineData(119.7f, "2m:0s")]
    public void The_timer_reads_minutes_and_seconds_and_carries_a_rounded_full_minute(float left, string text) =>
        Assert.Equal(text, FormatTimer(left));

    /// <summary>
    /// In developer mode the shortcut pays the normal price, 5 - 2 = 3 tickets; otherwise the
    /// wallet keeps its 5.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 5)]
    public void Right_shift_and_F_buy_a_fever_only_in_developer_mode(bool developer, int tickets_left)
    {
        // The saved preference matters here: with the free first use, both rows would end with 5
        // tickets.
        Build(before: () => CPrefKeyManager.SetKeyVal(TutorialPrefKey, true));
        EngineRuntime.Current.DeveloperMode = developer;
        _rig.World.Step(8);
        // Right shift stays down across the three steps, so it is still held when the tap of F is
        // processed.
        _rig.Host.Drive.KeyDown(Key.RightShift);
        _rig.Host.Drive.TapKey(Key.F);
        _rig.World.Step(3);
        _rig.Host.Drive.KeyUp(Key.RightShift);
        Assert.Equal(tickets_left, Tickets);
        Assert.Equal(developer, _fever.GetIsFeverMode());
    }

    [Fact]
    public void Without_a_chocolate_generator_the_fever_still_starts_and_the_camera_stays_with_a_warning()
    {
        Build(generator_140: false);
        _rig.World.Step(8);
        _button.OnClicked();
        _fever.AccessUIWithCurrencyUIController!.OnBuyClicked();
        _rig.World.Step(2);
        Assert.True(_fever.GetIsFeverMode());
        // The ordinary purchase test finds a look task at this point. Here the missing generator
        // costs just the camera look and leaves a warning, while the fever runs.
        Assert.False(_looks.HasLookTask());
        Assert.Contains(_rig.Logs.Warnings, w => w.Contains("generator"));
    }
}
