/*
 * Plays the whole visit to a cart: walking in, waiting or paying for the seat, driving, getting
 * off, and the cart's own trip without a driver. The player acts through keys and clicks on the
 * rig, while the tests read the cart's driver, control mode, counters, saved values and coins.
 * WalkIn and WalkOut assume that the player starts in front of a cart parked at CartAt. TimedRide
 * prepares the paid variant, in which a popup replaces the access bar and the ride has a time
 * limit.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>
/// The player walks up to a cart with the joystick keys, stands still in its trigger, is seated, drives it and gets
/// off through the exit button on the screen.
/// </summary>
public sealed class TruckTests : IDisposable
{
    static readonly Vector3 CartAt = new(0f, 0f, 3f);

    /// <summary>
    /// The player begins with no coins, so a paid test's balance is exactly what it adds.
    /// </summary>
    readonly VehicleRig _rig = new(coins: 0);

    public void Dispose() => _rig.Dispose();

    /// <summary>From the origin, walks into the cart's trigger and stops there.</summary>
    void WalkIn(DemoRider rider) => _rig.Walk(Key.W, () => rider.Transform.Position.Z >= 2.3f, "the player reaching the cart");

    /// <summary>
    /// Going back to z = 0.5 puts 2.5 m between the player and the cart's position, which takes the
    /// player out of the trigger.
    /// </summary>
    void WalkOut(DemoRider rider) => _rig.Walk(Key.S, () => rider.Transform.Position.Z <= 0.5f, "the player leaving the cart");

    /// <summary>
    /// The bar is shown and hidden by activating its object, so this flag also tells whether an
    /// entry is in progress.
    /// </summary>
    bool BarShown(CResourceTruckEntityProcessor truck) => truck.EntityAccessUIContoller!.Owner.ActiveSelf;

    /// <summary>
    /// A result of -1 means the key was never written, which sets it apart from a saved count of
    /// zero.
    /// </summary>
    int Saved(string key) => _rig.Economy.Store.GetInt(key, -1);

    [Fact]
    public void The_access_bar_seats_a_standing_player_in_about_1_2_s_and_the_player_then_drives_the_cart()
    {
        var rider = _rig.MakeRider(Vector3.Zero);
        var cart = _rig.MakeTruck<CResourceTruckEntityProcessor>(CartAt);
        var exit = _rig.Button("Exit", 100f, 100f, cart.OnTruckExitButtonClicked);
        cart.TruckExitButton = exit.Owner;
        // Hidden before the ride, so that finding it active later proves that the entry switched
        // it on.
        exit.Owner.SetActive(false);
        WalkIn(rider);
        _rig.StepUntil(() => BarShown(cart), 1f, "the access bar");
        float took = _rig.StepUntil(() => rider.IsRiding, 3f, "the seat");

        // The time runs from the bar's appearance, not from the player's arrival, so the delay
        // before the bar is left out.
        Assert.InRange(took, 1.1f, 1.35f);
        Assert.False(BarShown(cart));
        Assert.Equal(EControlMode.User, cart.ControlMode);
        Assert.Same(rider, cart.Driver);
        // The player is parented to the seat, which is what carries it along when the cart drives.
        Assert.Same(cart.DriverEnterTransform, rider.Transform.Parent);
        Assert.True(exit.Owner.ActiveSelf);
        Assert.Equal(1, cart.EnterCount);
        Assert.Equal(1, Saved("pubCartpriv0enter"));
        Assert.Contains(_rig.Economy.Analytics.DesignEvents, e => e.Contains("pubCartpriv0enter"));

        // The joystick now moves the cart, and the player with it.
        _rig.Keys(true, Key.W);
        _rig.Seconds(1f);
        _rig.Keys(false, Key.W);
        Assert.True(cart.Transform.Position.Z > CartAt.Z + 2f, "the cart did not drive");
        // Measured on the ground plane, so the height of the seat does not count.
        Assert.True(VehicleRig.Flat(rider.Transform.Position, cart.Transform.Position) < 0.01f);

        var exits = new List<CResourceTruckEntityProcessor>();
        // Registered during the ride, so the list shows that the exit event fires once and passes
        // this cart.
        cart.AddPlayerExitEvent(exits.Add);
        _rig.Seconds(0.5f);
        _rig.Click(exit);
        _rig.StepUntil(() => !rider.IsRiding, 1f, "the exit");
        _rig.Host.Step();

        Assert.Null(rider.Transform.Parent);
        Assert.True(VehicleRig.Flat(rider.Transform.Position, cart.DriverExitTransform!.Position) < 0.01f);
        Assert.Equal(EControlMode.LoadUnload, cart.ControlMode);
        Assert.Null(cart.Driver);
        Assert.False(cart.GetIfDriverIsActive());
        // A parked cart has its navigation agent switched off; the same check closes the automatic
        // trip.
        Assert.False(cart.GetNavmeshBasedMotionController()!.GetNavMeshAgent()!.Enabled);
        Assert.False(exit.Owner.ActiveSelf);
        Assert.Equal(new[] { cart }, exits);
        Assert.Equal(1, Saved("pubCartpriv0exit"));
        Assert.Contains(_rig.Economy.Analytics.DesignEvents, e => e.Contains("pubCartpriv0exit"));
        // The entry and the exit together add one to this counter, not one each.
        Assert.Equal(1, _rig.Economy.Counted(EDataId.AnUpgrade));

        // On foot again: the keys move the player, not the cart.
        var parked = cart.Transform.Position;
        _rig.Walk(Key.D, () => rider.Transform.Position.X > cart.DriverExitTransform.Position.X + 1f, "the player walking off");
        Assert.Equal(parked, cart.Transform.Position);
    }

    [Fact]
    public void Walking_away_from_the_bar_is_no_entry_and_the_cart_can_be_entered_again()
    {
        var rider = _rig.MakeRider(Vector3.Zero);
        var cart = _rig.MakeTruck<CResourceTruckEntityProcessor>(CartAt);
        WalkIn(rider);
        _rig.StepUntil(() => BarShown(cart), 1f, "the access bar");
        // Half a second is less than half of the roughly 1.2 s the bar needs, so the player leaves
        // while it is still filling.
        _rig.Seconds(0.5f);
        WalkOut(rider);
        _rig.Host.Step();

        Assert.False(BarShown(cart));
        Assert.False(rider.IsRiding);
        Assert.False(cart.GetIfDriverIsActive());
        Assert.Equal(0, cart.EnterCount);
        // The aborted try leaves no trace in the save; the entry is written only when the player
        // is seated.
        Assert.Equal(-1, Saved("pubCartpriv0enter"));

        WalkIn(rider);
        // The limit leaves room for a full bar, as the progress of the first try need not carry
        // over.
        _rig.StepUntil(() => rider.IsRiding, 3f, "the seat on the second try");
        Assert.Equal(1, cart.EnterCount);
    }

    [Fact]
    public void A_truck_that_is_not_drivable_ignores_a_player_standing_in_it()
    {
        var rider = _rig.MakeRider(Vector3.Zero);
        var cart = _rig.MakeTruck<CResourceTruckEntityProcessor>(CartAt, t => t.IsDrivable = false);
        WalkIn(rider);
        // Longer than the 1.2 s a bar takes, so a seat that was merely slow to come would show up.
        _rig.Seconds(2f);

        Assert.False(BarShown(cart));
        Assert.False(rider.IsRiding);
        Assert.Null(rider.Transform.Parent);

        // Asked directly, it still seats no one.
        cart.EnterPlayer(rider, null);
        // Again longer than a full bar, in case the direct call had started one.
        _rig.Seconds(1.5f);
        Assert.Null(cart.Driver);
        Assert.False(cart.GetIfDriverIsActive());
        Assert.Equal(0, cart.EnterCount);
    }

    (DemoRider Rider, CResourceTruckEntityProcessor Cart, UiRect Exit, UiRect Buy, UiRect Close) TimedRide(int price)
    {
        var rider = _rig.MakeRider(Vector3.Zero);
        var (popup, buy, close) = _rig.PayPopup();
        // The pay popup takes the place of the free bar: one flag goes off and the other on. The
        // ride is limited to 5 s, and the cart returns to its base once the driver is out.
        var cart = _rig.MakeTruck<CResourceTruckEntityProcessor>(CartAt, t =>
        {
            t.AccessUIControllerEnabled = false;
            t.AccessUIControllerEnabledWithCurrency = true;
            t.EntityAccessUIWithCurrencyUIController = popup;
            t.AccessCurrencyType = CCurrencyIdsBase.Coin;
            t.AccessCurrenyCost = price;
            t.FixedUsageDurationEnabled = true;
            t.UsageDurationSec = 5f;
            t.IsBaseReturnEnabledAfterDriverExit = true;
        });
        var exit = _rig.Button("Exit", 100f, 100f, cart.OnTruckExitButtonClicked);
        return (rider, cart, exit, buy, close);
    }

    [Fact]
    public void A_paid_ride_lasts_its_time_left_after_a_free_reentry_and_ends_with_the_cart_back_at_its_base()
    {
        // The balance equals the price, so a successful payment leaves exactly zero.
        _rig.Economy.User.AddCoins(10);
        var (rider, cart, exit, buy, _) = TimedRide(price: 10);
        WalkIn(rider);
        _rig.StepUntil(() => cart.EntityAccessUIWithCurrencyUIController!.Owner.ActiveSelf, 1f, "the pay popup");
        _rig.Click(buy);

        // Checked right after the click with no waiting: paying seats the player at once, without
        // the delay of the bar.
        Assert.True(rider.IsRiding);
        Assert.Equal(0, _rig.Economy.Coins);
        Assert.False(cart.EntityAccessUIWithCurrencyUIController!.Owner.ActiveSelf);

        // Two seconds in, the player gets off and back on: no popup, no charge, seated directly.
        _rig.Seconds(2f - 2f / 60f);
        // The wait above stopped two frames of a sixtieth short of 2 s, which leaves room for the
        // frames of the click.
        _rig.Click(exit);
        _rig.StepUntil(() => !rider.IsRiding, 1f, "the exit");
        // The used time survives the exit, and that is what makes the second entry free.
        float used = cart.CurrentUsageDuration;
        Assert.InRange(used, 1.9f, 2.1f);
        // The exit point lies to the right of the cart, so a step to the left brings the player
        // back into the trigger.
        _rig.Walk(Key.A, () => rider.Transform.Position.X < 0.5f, "the player stepping back in");
        _rig.StepUntil(() => rider.IsRiding, 1f, "the free seat");
        Assert.False(cart.EntityAccessUIWithCurrencyUIController.Owner.ActiveSelf);

        // The rest of the ride is driven away from the base; it ends 3 s later.
        _rig.Keys(true, Key.W);
        float rest = _rig.StepUntil(() => !rider.IsRiding, 5f, "the end of the ride");
        _rig.Keys(false, Key.W);
        // With 2 s used, 5 - 2 = 3 s remain, so the ride must end between 2.7 and 3.1 s after the
        // new seat.
        Assert.InRange(rest, 5f - used - 0.3f, 5f - used + 0.1f);
        // The time is cleared once the ride has run out, unlike after an early exit, so a later
        // ride starts from zero.
        Assert.Equal(0f, cart.CurrentUsageDuration);
        Assert.True(cart.Transform.Position.Z > CartAt.Z + 4f, "the cart was not driven");

        // The cart is more than 4 m away and has 0.2 s to be within 5 cm of its base. Driving
        // there would take over 20 m/s, so it is placed there.
        _rig.Seconds(0.2f);
        Assert.True(VehicleRig.Flat(cart.Transform.Position, CartAt) < 0.05f, "the cart is not back at its base");
        // The free return counts as an entry of its own, and the end by timeout counts as an exit.
        Assert.Equal(2, cart.EnterCount);
        Assert.Equal(2, cart.ExitCount);
    }

    [Fact]
    public void Paying_one_short_keeps_the_player_out_and_closing_the_popup_frees_the_cart()
    {
        // One coin less than the price, the nearest amount that must still be refused.
        _rig.Economy.User.AddCoins(9);
        var (rider, cart, _, buy, close) = TimedRide(price: 10);
        var heard = new List<CCurrencyStatus>();
        // Subscribed before the click so that the refusal is heard; arguments of other types are
        // ignored.
        var listener = new Listener(a => { if (a is CCurrencyStatus s) heard.Add(s); });
        CSOA.Subscribe(CGameSubjects.CurrencyAccessStatus, listener, true);
        WalkIn(rider);
        _rig.StepUntil(() => cart.EntityAccessUIWithCurrencyUIController!.Owner.ActiveSelf, 1f, "the pay popup");
        _rig.Click(buy);

        Assert.False(rider.IsRiding);
        Assert.Equal(9, _rig.Economy.Coins);
        // A refused payment takes nothing and leaves the popup open, so the player can still close
        // it.
        Assert.True(cart.EntityAccessUIWithCurrencyUIController!.Owner.ActiveSelf);
        Assert.Contains(heard, s => s.NotEnoughCurrency && s.CurrencyIndex == CCurrencyIdsBase.Coin);
        Assert.Equal(0, cart.EnterCount);

        _rig.Click(close);
        Assert.False(cart.EntityAccessUIWithCurrencyUIController.Owner.ActiveSelf);
        Assert.False(cart.GetIfDriverIsActive());
        // Closing has to release both sides, the cart's driver slot and the player's link to the
        // truck, or the offer could not come again.
        Assert.Null(rider.CurrentTruck);
        Assert.Equal(0, cart.EnterCount);

        // Standing there still, the player is offered the ride again.
        _rig.StepUntil(() => cart.EntityAccessUIWithCurrencyUIController.Owner.ActiveSelf, 1f, "the popup again");
    }

    [Fact]
    public void An_automatic_trip_loads_waits_at_the_unload_point_until_emptied_and_parks_locked_at_its_base()
    {
        var cart = _rig.MakeTruck<CResourceTruckEntityProcessor>(CartAt);
        var item = new SceneObject("Crate").AddComponent<DemoItem>();
        item.ItemType = 7;
        _rig.Host.Step();
        // Loaded before the call, so the cart has something to deliver when it reaches the unload
        // point.
        Assert.True(cart.ObjectStack!.Add(item));
        var states = new List<EResourceTruckState>();
        var load = new Vector3(8f, 0f, 3f);
        var unload = new Vector3(8f, 0f, 12f);
        cart.CallTruckAction(null, load, unload);

        // Keeps each state once per visit. It runs once per frame, so a state that came and went
        // within a single step would not be listed.
        void Record()
        {
            if (states.Count == 0 || states[^1] != cart.TruckState) states.Add(cart.TruckState);
        }
        float filled = 0f;
        _rig.StepUntil(() => { Record(); if (cart.TruckState == EResourceTruckState.WaitFillResource && filled == 0f) filled = EngineTime.Now; return cart.TruckState == EResourceTruckState.UnloadResource; }, 15f, "the unload point");
        Assert.True(VehicleRig.Flat(cart.Transform.Position, unload) < 1f);

        // Nobody unloads it: it waits there.
        _rig.Seconds(3f);
        Assert.Equal(EResourceTruckState.UnloadResource, cart.TruckState);
        // The request is cleared while the trip is still going on, so this flag does not tell
        // whether the cart is busy; the truck state does.
        Assert.False(cart.CallRequested);

        // Removing its only item is the signal that lets the cart leave the unload point.
        cart.ObjectStack.RemoveAt(0);
        _rig.StepUntil(() => { Record(); return cart.TruckState == EResourceTruckState.Idle; }, 15f, "the base");

        Assert.Equal(new[]
        {
            EResourceTruckState.Idle, EResourceTruckState.ReachFillLocation, EResourceTruckState.StartFillResource,
            EResourceTruckState.WaitFillResource, EResourceTruckState.ReachDetination, EResourceTruckState.CheckDestinationReached,
            EResourceTruckState.UnloadResource, EResourceTruckState.ResourceUnloaded, EResourceTruckState.CheckReachBase,
            EResourceTruckState.Idle,
        }, states);
        Assert.True(VehicleRig.Flat(cart.Transform.Position, CartAt) < 1f);
        Assert.False(cart.GetNavmeshBasedMotionController()!.GetNavMeshAgent()!.Enabled);
    }

    /// <summary>
    /// Adapts a delegate to the observer interface, so a test can listen with a lambda.
    /// </summary>
    sealed class Listener(Action<CObserverArgs> heard) : IObserver
    {
        public void UpdateObserver(CObserverArgs obj) => heard(obj);
    }
}
