/*
 * Tests the event bus: CSOA maps integer keys to subjects, and a subject passes each published
 * payload to its observers in subscription order. The rig's CSubjectCreator fills the bus with
 * subjects before a test subscribes, except where a test asks for a rig without it. Recorder
 * observers write their names into a list shared within the test, so one string or list shows both
 * who was called and in what order. The cases cover duplicates, scene sweeps, missing keys,
 * exceptions, and changes or publishes made during delivery.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class EventBusTests
{
    /// <summary>
    /// The call is recorded before OnEvent runs, so an observer that throws still appears in the
    /// list.
    /// </summary>
    sealed class Recorder(string name, List<string> calls) : IObserver
    {
        public readonly List<int> Keys = new();
        public Action<CObserverArgs>? OnEvent;

        public void UpdateObserver(CObserverArgs obj)
        {
            calls.Add(name);
            // The key is copied out as a number at once, because the payload object may be
            // published again under another key.
            Keys.Add(obj.Key);
            OnEvent?.Invoke(obj);
        }
    }

    /// <summary>A component observer, for the destroyed-observer case.</summary>
    public class ObserverComponent : Component, IObserver
    {
        public int Calls;
        public void UpdateObserver(CObserverArgs obj) => Calls++;
    }

    // Script tokens: "A" subscribes A with the scene-unload flag, "a" subscribes A without it,
    // "-A" unsubscribes A, "!" runs the scene-destroyed sweep. Expected: who receives one publish, in order.
    [Theory]
    [InlineData("A B C", "ABC")]
    [InlineData("C A B", "CAB")]
    [InlineData("A A B", "AB")]
    [InlineData("A B A", "AB")]
    [InlineData("a A !", "A")]
    [InlineData("A a !", "")]
    [InlineData("A b C !", "B")]
    [InlineData("a B c !", "AC")]
    [InlineData("A B -A A", "BA")]
    [InlineData("A -B", "A")]
    [InlineData("A B C -B", "AC")]
    [InlineData("! A", "A")]
    public void Subscription_script_decides_who_receives_and_in_what_order(string script, string expected)
    {
        // In the rows above, a repeated subscription changes neither place nor flag: "a A !" keeps
        // A because the first, unflagged one counts, while "A a !" loses it. Unsubscribing gives
        // up the place, so "A B -A A" delivers B first.
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var observers = new Dictionary<char, Recorder>();
        // Upper and lower case lead to the same recorder, made on first mention. In "A -B" this
        // gives an observer that was never subscribed, and unsubscribing it must do no harm.
        Recorder Get(char c) => observers.TryGetValue(char.ToUpperInvariant(c), out var r) ? r
            : observers[char.ToUpperInvariant(c)] = new Recorder(char.ToUpperInvariant(c).ToString(), calls);

        foreach (var token in script.Split(' '))
        {
            if (token == "!") CSOA.OnSceneDestroyed();
            else if (token[0] == '-') CSOA.Unsubscribe(CGameSubjects.ItemSold, Get(token[1]));
            else CSOA.Subscribe(CGameSubjects.ItemSold, Get(token[0]), char.IsUpper(token[0]));
        }

        CSOA.Publish(CGameSubjects.ItemSold, new CObserverArgs());

        Assert.Equal(expected, string.Concat(calls));
    }

    [Fact]
    public void Duplicate_subscription_is_logged_once_and_delivered_once()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var a = new Recorder("A", calls);

        CSOA.Subscribe(5, a, true);
        CSOA.Subscribe(5, a, false);
        // Duplicates are judged per subject, so the same observer under key 6 is accepted and adds
        // no second log entry.
        CSOA.Subscribe(6, a, true);
        CSOA.Publish(5, new CObserverArgs());

        Assert.Equal(1, rig.Logs.Count("Already Added Observer"));
        Assert.Equal(["A"], calls);
    }

    /// <summary>
    /// Publishing stamps its key on the payload. The second publish overwrites the first key, and
    /// each observer must still have seen the key it subscribed to.
    /// </summary>
    [Fact]
    public void Payload_key_is_the_published_key_even_when_the_payload_is_reused()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var a = new Recorder("A", calls);
        var b = new Recorder("B", calls);
        CSOA.Subscribe(CGameSubjects.AdsStatus, a, true);
        CSOA.Subscribe(CGameSubjects.ItemSold, b, true);
        var args = new CObserverArgs();

        CSOA.Publish(CGameSubjects.AdsStatus, args);
        CSOA.Publish(CGameSubjects.ItemSold, args);

        Assert.Equal([CGameSubjects.AdsStatus], a.Keys);
        Assert.Equal([CGameSubjects.ItemSold], b.Keys);
    }

    /// <summary>
    /// The creator makes subjects for 1 to 256; the rows take both ends and a value between them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(256)]
    public void Keys_one_to_256_have_subjects(int key)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        CSOA.Subscribe(key, new Recorder("A", calls), true);
        CSOA.Publish(key, new CObserverArgs());
        Assert.Equal(["A"], calls);
    }

    /// <summary>
    /// Added subjects may use negative keys or keys above the built-in range.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(300)]
    [InlineData(5000)]
    public void A_subject_added_under_any_key_is_found_until_the_bus_is_reset(int key)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        CSOA.AddSubject(key, new CSubject());
        CSOA.Subscribe(key, new Recorder("A", calls), true);
        CSOA.Publish(key, new CObserverArgs());
        Assert.Equal(["A"], calls);

        // Reset drops the built-in subjects as well as the added one, which is why key 1 is tried
        // too.
        CSOA.Reset();
        Assert.Throws<KeyNotFoundException>(() => CSOA.Publish(key, new CObserverArgs()));
        Assert.Throws<KeyNotFoundException>(() => CSOA.Publish(1, new CObserverArgs()));
    }

    [Fact]
    public void A_key_without_subject_throws_to_the_caller()
    {
        // Without the creator the bus holds no subjects, so even a regular game key throws.
        using var rig = FoundationRig.Create(bus: false, runner: false, game: false);
        var a = new Recorder("A", new List<string>());

        Assert.Throws<KeyNotFoundException>(() => CSOA.Publish(CGameSubjects.GameStarted, new CObserverArgs()));

        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        // Keys 257 and 0 lie just outside the built-in range on either side. Publishing,
        // subscribing and unsubscribing all throw instead of creating a subject on demand.
        Assert.Throws<KeyNotFoundException>(() => CSOA.Publish(257, new CObserverArgs()));
        Assert.Throws<KeyNotFoundException>(() => CSOA.Subscribe(0, a, true));
        Assert.Throws<KeyNotFoundException>(() => CSOA.Unsubscribe(257, a));
    }

    [Fact]
    public void An_observer_exception_reaches_the_publisher_and_stops_later_observers()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var a = new Recorder("A", calls);
        // B sits between A and C, so the calls show that delivery ran in order up to the thrower
        // and that C was not reached.
        var b = new Recorder("B", calls) { OnEvent = _ => throw new InvalidOperationException("boom") };
        var c = new Recorder("C", calls);
        CSOA.Subscribe(9, a, true);
        CSOA.Subscribe(9, b, true);
        CSOA.Subscribe(9, c, true);

        var ex = Assert.Throws<InvalidOperationException>(() => CSOA.Publish(9, new CObserverArgs()));

        Assert.Equal("boom", ex.Message);
        Assert.Equal(["A", "B"], calls);
        // The bus is usable after the exception: the next publish reaches everyone up to the thrower again.
        b.OnEvent = null;
        calls.Clear();
        CSOA.Publish(9, new CObserverArgs());
        Assert.Equal(["A", "B", "C"], calls);
    }

    /// <summary>
    /// A creator added while the bus is in use must neither replace the subjects, which would lose
    /// A's subscription, nor restart CTime.
    /// </summary>
    [Fact]
    public void A_second_creator_keeps_the_bus_and_the_clock()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        CSOA.Subscribe(3, new Recorder("A", calls), true);
        rig.Host.StepSeconds(1f);
        float clockBefore = CTime.GetInstance().GetTime();

        new SceneObject("EventSystem2").AddComponent<CSubjectCreator>();
        CSOA.Publish(3, new CObserverArgs());

        Assert.Equal(["A"], calls);
        Assert.Equal(clockBefore, CTime.GetInstance().GetTime());
        // This makes sure the clock had really moved, since two readings of zero would also be
        // equal.
        Assert.True(clockBefore > 0.9f);
    }

    /// <summary>
    /// Removal and addition differ. C is unsubscribed before its turn and misses the publish
    /// already under way, while D, subscribed at the same moment, is first called by the next one.
    /// </summary>
    [Fact]
    public void Changes_made_by_an_observer_during_a_publish_take_effect_from_the_next_publish()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        var c = new Recorder("C", calls);
        var d = new Recorder("D", calls);
        var a = new Recorder("A", calls);
        a.OnEvent = _ =>
        {
            CSOA.Unsubscribe(9, c);
            CSOA.Subscribe(9, d, true);
        };
        var b = new Recorder("B", calls);
        CSOA.Subscribe(9, a, true);
        CSOA.Subscribe(9, b, true);
        CSOA.Subscribe(9, c, true);

        CSOA.Publish(9, new CObserverArgs());
        Assert.Equal("AB", string.Concat(calls));

        calls.Clear();
        // Without its handler A changes nothing more, so the second publish shows the list as the
        // first one left it: A, B, D.
        a.OnEvent = null;
        CSOA.Publish(9, new CObserverArgs());
        Assert.Equal("ABD", string.Concat(calls));
    }

    /// <summary>
    /// The inner publish runs to its end before the outer one goes on, so B receives key 10 first
    /// and then 9.
    /// </summary>
    [Fact]
    public void An_observer_may_publish_from_inside_a_publish()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var calls = new List<string>();
        // The inner publish has its own payload; reusing the outer one would change the key that B
        // sees afterwards.
        var a = new Recorder("A", calls) { OnEvent = e => { if (e.Key == 9) CSOA.Publish(10, new CObserverArgs()); } };
        var b = new Recorder("B", calls);
        CSOA.Subscribe(9, a, true);
        CSOA.Subscribe(10, b, true);
        CSOA.Subscribe(9, b, true);

        CSOA.Publish(9, new CObserverArgs());

        Assert.Equal("ABB", string.Concat(calls));
        Assert.Equal([10, 9], b.Keys);
    }

    [Fact]
    public void A_destroyed_component_observer_is_not_called()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var live = rig.Add<ObserverComponent>("Live");
        var gone = rig.Add<ObserverComponent>("Gone");
        CSOA.Subscribe(9, gone, true);
        CSOA.Subscribe(9, live, true);

        // The C# object remains readable after the scene object is destroyed, so its call count
        // can still be checked.
        SceneObject.DestroyImmediate(gone.Owner);
        CSOA.Publish(9, new CObserverArgs());

        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, live.Calls);
        // The destroyed observer is not merely skipped: by the end of the publish it is gone from
        // the subject's list.
        Assert.Equal(1, ((CSubject)CSOA.GetSubjects().GetSubject(9)).GetObserverCount());
    }
}
