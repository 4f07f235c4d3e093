/*
 * Checks how pointer and key input reaches canvas elements, and when the game world may use the
 * same press. Each test builds elements in a headless scene, then drives it with helpers that set
 * the input and step a frame, so an event has been routed by the time the helper returns. Results
 * are read from click counters, from a component that logs pointer events, and from one that notes
 * whether the canvas claimed the press. Positions are window pixels with the origin at the lower
 * left; the default window matches the canvas reference, so one unit is one pixel.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiPointerTests : IDisposable
{
    readonly UiScene _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>Stands in for the joystick: reads the flag during its own frame step, before the canvas routes events.</summary>
    sealed class WorldPointer : Component
    {
        public readonly List<bool> Taken = new();
        protected internal override void OnFrame()
        {
            // A frame is logged only while the pointer is down, so hover and release frames add
            // nothing. A press, one move and a release therefore give two entries.
            var input = EngineRuntime.Current.Input;
            if (input.PointerHeld || input.PointerDown) Taken.Add(!UiSystem.Current.IsPointerConsumed);
        }
    }

    /// <summary>
    /// Logs each callback by a short name in arrival order, so a test can compare the whole
    /// sequence at once. It implements the drag and scroll interfaces too, which makes its object a
    /// candidate for events that a plain button leaves to its parents.
    /// </summary>
    sealed class Recorder : Component, IUiPointerEnterHandler, IUiPointerExitHandler, IUiPointerDownHandler, IUiPointerUpHandler,
        IUiPointerClickHandler, IUiDragBeginHandler, IUiDragHandler, IUiDragEndHandler, IUiScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(UiPointerEvent e) => Events.Add("enter");
        public void OnPointerExit(UiPointerEvent e) => Events.Add("exit");
        public void OnPointerDown(UiPointerEvent e) => Events.Add("down");
        public void OnPointerUp(UiPointerEvent e) => Events.Add("up");
        public void OnPointerClick(UiPointerEvent e) => Events.Add("click");
        public void OnDragBegin(UiPointerEvent e) => Events.Add("begin");
        public void OnDrag(UiPointerEvent e) => Events.Add("drag");
        public void OnDragEnd(UiPointerEvent e) => Events.Add("end");
        /// <summary>
        /// The invariant culture keeps the logged number the same on machines with other decimal
        /// separators.
        /// </summary>
        public void OnScroll(UiPointerEvent e) => Events.Add("scroll " + e.ScrollDelta.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Drops an event that equals the one just before it, so a test need not know how many frames a
    /// drag took: begin, drag, drag, up becomes begin, drag, up. Repeats that are not adjacent
    /// stay, so a second enter after an exit would still show.
    /// </summary>
    static List<string> Collapse(List<string> events)
    {
        var result = new List<string>();
        foreach (var e in events)
            if (result.Count == 0 || result[^1] != e) result.Add(e);
        return result;
    }

    /// <summary>
    /// The buttons at (100, 100) sized 200 x 100 cover this point, and the other lies outside them.
    /// </summary>
    static readonly Vector2 OnButton = new(150, 150);
    static readonly Vector2 OffButton = new(600, 600);

    /// <summary>
    /// Ownership of a press is settled where it starts and holds until release, wherever the
    /// pointer goes in between. A click also needs the release to land on the button.
    /// </summary>
    [Fact]
    public void APressOnAButtonIsTheCanvasFromDownToUpAndTheWorldNeverSeesIt()
    {
        var world = new SceneObject("joystick").AddComponent<WorldPointer>();
        var button = _ui.Button("play", 100, 100, 200, 100);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        _ui.Hover(OnButton);
        Assert.True(_ui.System.PointerOverBlockingElement);
        _ui.Press(OnButton);
        _ui.Move(OffButton);
        // Being over an element and owning the press are separate: the pointer has left the
        // button, but the press still belongs to the canvas.
        Assert.False(_ui.System.PointerOverBlockingElement);
        Assert.True(_ui.System.IsPointerConsumed);
        _ui.Release(OffButton);
        // One entry for the press and one for the move. The first is already false, so the claim
        // must be known in the very frame the press arrives, before events are routed.
        Assert.Equal(new[] { false, false }, world.Taken);
        Assert.Equal(0, clicks);

        world.Taken.Clear();
        _ui.Press(OnButton);
        _ui.Release(OnButton);
        Assert.Equal(new[] { false }, world.Taken);
        Assert.Equal(1, clicks);

        // A press that starts on the world stays the world's, and does not click what it passes over.
        world.Taken.Clear();
        _ui.Press(OffButton);
        _ui.Move(OnButton);
        _ui.Release(OnButton);
        Assert.Equal(new[] { true, true }, world.Taken);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Covers destruction at once inside a click handler and deferred destruction in mid-press. In
    /// both cases the pointer must drop its hold on the dead object, or the next button at the same
    /// place could not be clicked.
    /// </summary>
    [Fact]
    public void ElementsDestroyedWhilePressedOrByTheirOwnClickLeaveThePointerWorking()
    {
        using var log = new LogCapture();
        var closes = _ui.Button("close", 100, 100, 200, 100);
        // The recorder is added after the button component, so it comes later in the object's
        // handler order and would log a click if dispatch went on after the destruction.
        var recorder = closes.Owner.AddComponent<Recorder>();
        closes.Clicked.AddListener(() => SceneObject.DestroyImmediate(closes.Owner));
        _ui.Tap(OnButton);
        Assert.True(closes.Owner.IsDestroyed);
        // The button's click destroyed the object at once, so the handler after it on that object hears nothing more.
        Assert.Equal(new[] { "enter", "down", "up" }, Collapse(recorder.Events));

        var pressed = _ui.Button("pressed", 100, 100, 200, 100);
        int pressedClicks = 0;
        pressed.Clicked.AddListener(() => pressedClicks++);
        _ui.Press(OnButton);
        // Destroyed while held: the move and release that follow find no living target, and must
        // neither click nor log a problem.
        SceneObject.Destroy(pressed.Owner);
        _ui.Move(OnButton + new Vector2(20, 0));
        _ui.Release(OnButton + new Vector2(20, 0));
        Assert.Equal(0, pressedClicks);

        var next = _ui.Button("next", 100, 100, 200, 100);
        int nextClicks = 0;
        next.Clicked.AddListener(() => nextClicks++);
        _ui.Tap(OnButton);
        Assert.Equal(1, nextClicks);
        // The capture has been open since the start, so this covers the immediate destruction, the
        // deferred one and the ordinary tap after them.
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// A forced release sends up so that pressed visuals can reset, but withholds the click
    /// although the pointer is still over the button. The tap at the end shows that no
    /// half-finished press is left behind.
    /// </summary>
    [Fact]
    public void AForcedReleaseEndsThePressWithoutClicking()
    {
        var button = _ui.Button("buy", 100, 100, 200, 100);
        var recorder = button.Owner.AddComponent<Recorder>();
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        _ui.Press(OnButton);

        // The window lost focus with the button held: the host releases everything.
        _ui.Host.Input.ReleaseAll();
        // The release is only recorded by the input until a frame is stepped and the canvas routes
        // it.
        _ui.Host.Step();

        Assert.Equal(0, clicks);
        Assert.Contains("up", recorder.Events);
        Assert.DoesNotContain("click", recorder.Events);
        _ui.Tap(OnButton);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Removing listeners drops the earlier ones, and a listener that throws must not keep later
    /// ones from running. Disabling a button stops its clicks but not its hold on the pointer;
    /// otherwise a press on a greyed-out button would act on the world behind it.
    /// </summary>
    [Fact]
    public void ClickListenersCanBeReplacedAndANonInteractableButtonStillBlocks()
    {
        var button = _ui.Button("buy", 100, 100, 200, 100);
        var calls = new List<string>();
        button.Clicked.AddListener(() => calls.Add("old"));
        button.Clicked.RemoveAllListeners();
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        button.Clicked.AddListener(() => calls.Add("new"));
        _ui.Tap(OnButton);
        Assert.Equal(new[] { "new" }, calls);

        button.Interactable = false;
        _ui.Press(OnButton);
        Assert.True(_ui.System.IsPointerConsumed);
        _ui.Release(OnButton);
        Assert.Equal(new[] { "new" }, calls);
    }

    /// <summary>
    /// Priority goes by canvas sort order first and then by sibling order, where the later sibling
    /// lies on top. The spans are back 0 to 400, front 100 to 300 and top 0 to 160 on both axes, so
    /// each tap below picks a different overlap.
    /// </summary>
    [Fact]
    public void TheTopmostElementTakesThePointer()
    {
        var back = _ui.Button("back", 0, 0, 400, 400);
        var front = _ui.Button("front", 100, 100, 200, 200);
        var overlay = new SceneObject("overlay").AddComponent<UiCanvas>();
        overlay.SortOrder = 5;
        var top = _ui.Button("top", 0, 0, 160, 160, overlay);
        _ui.Canvas.SortOrder = 1;
        var hits = new List<string>();
        back.Clicked.AddListener(() => hits.Add("back"));
        front.Clicked.AddListener(() => hits.Add("front"));
        top.Clicked.AddListener(() => hits.Add("top"));

        _ui.Tap(new Vector2(150, 150)); // all three overlap: the higher canvas wins
        _ui.Tap(new Vector2(250, 250)); // the later sibling over the earlier one
        _ui.Tap(new Vector2(350, 350)); // only the back
        // Moving the front button to the start of the sibling list puts it beneath the back one,
        // so the same point now clicks the back button.
        front.Transform.SetAsFirstSibling();
        _ui.Tap(new Vector2(250, 250));
        Assert.Equal(new[] { "top", "front", "back", "back" }, hits);
    }

    /// <summary>
    /// The two group flags act separately. Without interaction the panel's children still catch the
    /// pointer but do nothing, while without blocking they are skipped and the press goes to
    /// whatever lies behind.
    /// </summary>
    [Fact]
    public void CanvasGroupsCanLetThePointerThroughOrStopInteraction()
    {
        var world = new SceneObject("joystick").AddComponent<WorldPointer>();
        var back = _ui.Button("back", 0, 0, 400, 400);
        var panel = _ui.Box("panel", 0, 0, 400, 400);
        var group = panel.Owner.AddComponent<UiCanvasGroup>();
        var front = _ui.Button("front", 100, 100, 200, 100, panel);
        var hits = new List<string>();
        back.Clicked.AddListener(() => hits.Add("back"));
        front.Clicked.AddListener(() => hits.Add("front"));

        group.Interactable = false;
        _ui.Tap(OnButton);
        // Neither button is clicked: the front one is disabled by its group yet still shields the
        // back one.
        Assert.Empty(hits);

        group.BlocksPointer = false;
        _ui.Tap(OnButton);
        Assert.Equal(new[] { "back" }, hits);

        // With the group already skipped, taking the back image out of hit testing leaves nothing
        // on the canvas under the pointer, so the press goes to the world. The log has one entry
        // because the release frame adds none.
        back.GetComponent<UiImage>()!.PointerTarget = false;
        world.Taken.Clear();
        _ui.Tap(OnButton);
        Assert.Equal(new[] { true }, world.Taken);

        group.BlocksPointer = true;
        group.Interactable = true;
        _ui.Tap(OnButton);
        Assert.Equal(new[] { "back", "front" }, hits);
    }

    /// <summary>
    /// The image covers 100 to 500 on both axes, so the first hover is outside and the second
    /// brings enter. A move of 4 px stays within the drag threshold and logs nothing. On release
    /// the order is up, click, end: the click survives the drag because the same object took both.
    /// </summary>
    [Fact]
    public void PressDragReleaseSendsTheEventsInOrder()
    {
        var image = _ui.Add<UiImage>("pad", 100, 100, 400, 400);
        var rec = image.Owner.AddComponent<Recorder>();
        _ui.Hover(new Vector2(50, 50));
        _ui.Hover(new Vector2(200, 200));
        _ui.Press(new Vector2(200, 200));
        _ui.Move(new Vector2(204, 200)); // under the drag threshold
        _ui.Move(new Vector2(230, 200));
        _ui.Move(new Vector2(260, 200));
        _ui.Release(new Vector2(260, 200));
        _ui.Hover(new Vector2(700, 700));
        _ui.Host.Input.AddScroll(0f);
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit" }, rec.Events);
    }

    /// <summary>
    /// The icon has no handlers, so its press, click and scroll go up to the card. Moving from card
    /// to icon gives no exit and no second enter, because a parent counts as hovered while the
    /// pointer is over its child.
    /// </summary>
    [Fact]
    public void EventsBubbleToTheNearestHandlerAndEnterReachesTheParentOnce()
    {
        var card = _ui.Add<UiImage>("card", 0, 0, 400, 400);
        var rec = card.Owner.AddComponent<Recorder>();
        var icon = _ui.Add<UiImage>("icon", 10, 10, 100, 100, card);
        _ui.Hover(new Vector2(300, 300));
        _ui.Hover(new Vector2(50, 50)); // onto the child: still inside the card
        _ui.Tap(new Vector2(50, 50));
        _ui.Host.Input.AddScroll(2f);
        // The scroll is queued on the input and delivered by the frame that this hover steps.
        _ui.Hover(new Vector2(50, 50));
        Assert.Same(icon.Owner, _ui.System.HoveredObject);
        Assert.Equal(new[] { "enter", "down", "up", "click", "scroll 2" }, rec.Events);
    }

    /// <summary>
    /// A drag that goes to another object than the click target cancels the click, so a list can be
    /// scrolled by its buttons.
    /// </summary>
    [Fact]
    public void ADragTakenByAListCancelsTheClickOfTheButtonItStartedOn()
    {
        var list = _ui.Add<UiImage>("list", 0, 0, 600, 600);
        var rec = list.Owner.AddComponent<Recorder>();
        var button = _ui.Button("item", 100, 100, 200, 200, list);
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        // The drag ends at y 250, still inside the button's 100 to 300, so it is the drag and not
        // leaving the button that stops the click.
        _ui.DragPointer(new Vector2(150, 150), new Vector2(150, 250));
        Assert.Equal(0, clicks);
        // The list took the press (the button only handles clicks) and then the drag.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end" }, Collapse(rec.Events));

        _ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The toggle starts on, so the first tap turns it off. Listeners hear real changes only: the
    /// silent setter reports nothing but still updates the checkmark, and assigning the value it
    /// already holds is not a change. That leaves two reports, false and then true.
    /// </summary>
    [Fact]
    public void ToggleFlipsOnClickAndReportsChanges()
    {
        var toggle = _ui.Add<UiImage>("sound", 100, 100, 200, 100).Owner.AddComponent<UiToggle>();
        var mark = _ui.Add<UiImage>("mark", 0, 0, 50, 50, toggle);
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(seen.Add);

        _ui.Tap(OnButton);
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        _ui.Tap(OnButton);
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        Assert.Equal(new[] { false, true }, seen);
        Assert.False(mark.Enabled);

        toggle.Interactable = false;
        _ui.Tap(OnButton);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// The value is the pointer's share of the track, which runs from x 100 to 500: x 200 gives
    /// 0.25, x 400 gives 0.75, and x 900 is held at 1. The release at the same place reports
    /// nothing more.
    /// </summary>
    [Fact]
    public void SliderFollowsThePointerAlongItsTrack()
    {
        var track = _ui.Add<UiImage>("track", 100, 100, 400, 40);
        var slider = track.Owner.AddComponent<UiSlider>();
        var fill = _ui.Rect("fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, track);
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);

        _ui.Press(new Vector2(200, 120));
        Assert.Equal(0.25f, slider.Value, 3);
        _ui.Move(new Vector2(400, 120));
        _ui.Move(new Vector2(900, 120));
        _ui.Release(new Vector2(900, 120));
        Assert.Equal(1f, slider.Value, 3);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);

        slider.WholeNumbers = true;
        slider.MaxValue = 10f;
        slider.Direction = UiSliderDirection.RightToLeft;
        // 2.6 rounds to 3 of 10. Running right to left, the fill keeps its right edge at 1 and its
        // left edge moves to 1 - 0.3 = 0.7.
        slider.Value = 2.6f;
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.7f, fill.AnchorMin.X, 4);
        Assert.Equal(1f, fill.AnchorMax.X);
        // x 200 is a quarter of the way from the left, so three quarters from the right: 7.5,
        // rounded to 8.
        _ui.Tap(new Vector2(200, 120));
        Assert.Equal(8f, slider.Value);
    }

    /// <summary>
    /// Editing ends by Enter, Escape or a press elsewhere, and each reports the final text once.
    /// The placeholder shows only while the text is empty.
    /// </summary>
    [Fact]
    public void InputFieldTakesTypedDigitsUntilEnterOrAPressElsewhere()
    {
        var box = _ui.Add<UiImage>("fps", 100, 100, 300, 80);
        var field = box.Owner.AddComponent<UiInputField>();
        var text = _ui.Add<UiText>("text", 0, 0, 300, 80, box);
        var hint = _ui.Add<UiText>("hint", 0, 0, 300, 80, box);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = UiInputContentType.IntegerNumber;
        field.CharacterLimit = 3;
        var ended = new List<string>();
        field.EditEnded.AddListener(ended.Add);
        Assert.True(hint.Enabled);

        _ui.Key(Key.Alpha1); // not focused yet
        _ui.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        // Six of these keys are typed but three count: the letter is refused, so is a minus after
        // a digit, and the 9 would be a fourth character against a limit of 3.
        foreach (var k in new[] { Key.Alpha6, Key.A, Key.Minus, Key.Alpha0, Key.Keypad5, Key.Alpha9 }) _ui.Key(k);
        Assert.Equal("605", field.Text);
        Assert.Equal("605", text.Text);
        Assert.False(hint.Enabled);
        _ui.Key(Key.Backspace);
        _ui.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "60" }, ended);

        _ui.Tap(new Vector2(150, 120));
        _ui.Key(Key.Alpha7);
        // Escape undoes the 7 and goes back to the text held when editing began, but it still
        // counts as an end of editing and reports "60".
        _ui.Key(Key.Escape);
        Assert.Equal("60", field.Text);

        _ui.Tap(new Vector2(150, 120));
        _ui.Tap(new Vector2(800, 800));
        Assert.False(field.IsFocused);
        Assert.Null(_ui.System.FocusedInput);
        Assert.Equal(new[] { "60", "60", "60" }, ended);
    }
}
