/*
 * Checks who receives a press, drag, release or wheel turn when several handlers compete for the
 * view. The constructor builds a button over the left half of the window, a camera with the
 * router, and three handlers named pan, paint and orbit with ranks 0, 10 and 20. The handlers
 * write to one shared log, so a test drives the input, steps frames and compares the whole log,
 * which also proves that nobody else was called. xUnit makes a new instance for each test case, so
 * the log starts empty.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>
/// The view's pointer router: a press off the UI goes to the first handler, by rank, that takes
/// it; that handler alone sees the drag until the button goes up; the UI keeps its own presses.
/// </summary>
public sealed class ViewPointerTests : IDisposable
{
    /// <summary>Wants the buttons it is given at its rank (the left one with Shift only, if so told) and logs what it sees.</summary>
    sealed class Handler : Component, IViewPointerHandler, IViewScrollHandler
    {
        public int rank;
        public int[] buttons = [];
        public bool leftNeedsShift, accepts = true, scrolls;
        public List<string> log;

        protected internal override void OnEnable() => ViewPointer.Join(this);
        protected internal override void OnDisable() => ViewPointer.Leave(this);

        /// <summary>
        /// Null means the press is not wanted. Shift matters for button 0 only: pan, with buttons 0
        /// and 2, gives null for a plain left press but its rank 0 for button 2 with or without
        /// Shift.
        /// </summary>
        public int? ViewPressRank(ViewPointerEvent e) =>
            buttons.Contains(e.button) && (!leftNeedsShift || e.shift || e.button != 0) ? rank : null;

        public bool OnViewPress(ViewPointerEvent e)
        {
            // A refused press is not logged, so the log shows only the handler that took it.
            if (accepts) log.Add($"{name} press {e.button}");
            return accepts;
        }

        public void OnViewDrag(ViewPointerEvent e) => log.Add($"{name} drag {e.button} {e.delta.X}");
        public void OnViewRelease(ViewPointerEvent e) => log.Add($"{name} release {e.button}");

        public bool OnViewScroll(ViewPointerEvent e)
        {
            if (scrolls) log.Add($"{name} scroll {e.scrollDelta.Y}");
            return scrolls;
        }
    }

    /// <summary>
    /// Not readonly, because one test replaces the scene to build it in another order.
    /// </summary>
    UIScene ui = new();
    readonly List<string> log = new();
    Handler pan, paint, orbit;
    ViewPointer router;
    InputState input => ui.host.input;

    // A control on the left half of the window; the right half is the view.
    static readonly Vector2 OnControl = new(100, 300), OnView = new(900, 300);

    public ViewPointerTests() => Build();

    public void Dispose() => ui.Dispose();

    void Build(bool routerFirst = true)
    {
        ui.Build(root =>
        {
            // 640 of the default 1280 pixels, so OnControl at x = 100 hits the button and OnView
            // at x = 900 misses it.
            UIFactory.CreateButton(root, "B", "B").rectTransform.Place(Anchors.TopLeft, 0, 0, 640, 720);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // The router is added either before or after the handlers, so that joining is tried in
            // both orders.
            if (routerFirst) cam.AddComponent<ViewPointer>();
            pan = Add("pan", 0, leftNeedsShift: true, 0, 2);
            paint = Add("paint", 10, leftNeedsShift: false, 0);
            orbit = Add("orbit", 20, leftNeedsShift: false, 0, 1);
            orbit.scrolls = true;
            if (!routerFirst) cam.AddComponent<ViewPointer>();
            router = cam.GetComponent<ViewPointer>();
        });
    }

    Handler Add(string name, int rank, bool leftNeedsShift, params int[] buttons)
    {
        var h = new GameObject(name).AddComponent<Handler>();
        h.rank = rank; h.leftNeedsShift = leftNeedsShift; h.buttons = buttons; h.log = log;
        return h;
    }

    /// <summary>
    /// Shift is set before the press, because ranks are asked for with the modifiers of that
    /// moment. Each move is 5 pixels in a frame of its own, so the owner logs one drag of 5 per
    /// move. Shift is cleared at the end so that it can't leak into a later drag.
    /// </summary>
    void Drag(int button, Vector2 from, bool shift = false, int moves = 2)
    {
        input.SetKey(KeyCode.LeftShift, shift);
        ui.host.MoveTo(from);
        input.QueueMouseButton(button, true);
        ui.Step();
        for (int i = 1; i <= moves; i++)
        {
            ui.host.MoveTo(from + new Vector2(5 * i, 0));
            ui.Step();
        }
        input.QueueMouseButton(button, false);
        ui.Step();
        input.SetKey(KeyCode.LeftShift, false);
    }

    [Theory]
    [InlineData(0, false, false, "paint")]
    [InlineData(0, true, false, "pan")]    // the pan ranks first and wants Shift+left
    [InlineData(1, false, false, "orbit")]
    [InlineData(1, true, false, "orbit")]
    [InlineData(2, false, false, "pan")]
    [InlineData(0, false, true, null)]     // on a control: the UI's
    [InlineData(0, true, true, null)]
    [InlineData(1, false, true, null)]
    [InlineData(2, true, true, null)]
    public void EachPressHasOneOwnerForItsWholeDrag(int button, bool shift, bool onControl, string owner)
    {
        Drag(button, onControl ? OnControl : OnView, shift);
        var expected = owner == null ? new string[0] :
            new[] { $"{owner} press {button}", $"{owner} drag {button} 5", $"{owner} drag {button} 5", $"{owner} release {button}" };
        Assert.Equal(expected, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HandlersSwitchedOnBeforeOrAfterTheRouterAreRouted(bool routerFirst)
    {
        // The constructor has already built a scene with the router first, so that one is dropped
        // and a new one built in the wanted order.
        ui.Dispose();
        ui = new UIScene();
        Build(routerFirst);
        Drag(1, OnView, moves: 1);
        Assert.Equal(["orbit press 1", "orbit drag 1 5", "orbit release 1"], log);
    }

    [Fact]
    public void ARefusedPressGoesToTheNextInRank()
    {
        // Without Shift pan gives no rank, paint at 10 refuses, and orbit at 20 is next.
        paint.accepts = false;
        Drag(0, OnView, moves: 1);
        Assert.Equal(["orbit press 0", "orbit drag 0 5", "orbit release 0"], log);
    }

    [Fact]
    public void ShiftLetGoMidDragLeavesTheDragWithItsOwner()
    {
        input.SetKey(KeyCode.LeftShift, true);
        ui.host.MoveTo(OnView);
        input.QueueMouseButton(0, true);
        ui.Step();
        // Ownership is settled at the press: pan would not take a left press without Shift now,
        // yet it keeps the drag.
        input.SetKey(KeyCode.LeftShift, false);
        ui.host.MoveTo(OnView + new Vector2(7, 0));
        ui.Step();
        input.QueueMouseButton(0, false);
        ui.Step();
        Assert.Equal(["pan press 0", "pan drag 0 7", "pan release 0"], log);
    }

    [Fact]
    public void ATapInsideOneFrameIsPressedAndReleased()
    {
        ui.host.MoveTo(OnView);
        // Both changes arrive with no frame between them, so neither may be lost, and no drag is
        // expected.
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        ui.Step();
        Assert.Equal(["paint press 0", "paint release 0"], log);
        Assert.Null(router.OwnerOf(0));
    }

    [Fact]
    public void AnOwnerSwitchedOffMidDragLeavesTheButtonToNobodyUntilItIsUp()
    {
        ui.host.MoveTo(OnView);
        input.QueueMouseButton(0, true);
        ui.Step();
        // Disabling makes paint leave the router. Orbit also wants button 0, but a drag under way
        // is not handed over, so the log gains neither a drag nor a release.
        paint.enabled = false;
        ui.host.MoveTo(OnView + new Vector2(5, 0));
        ui.Step();
        input.QueueMouseButton(0, false);
        ui.Step();
        Assert.Equal(["paint press 0"], log);

        // Enabled again, paint joins anew and can take a fresh press. The first entry below is
        // still the one from the broken drag.
        paint.enabled = true;
        Drag(0, OnView, moves: 1);
        Assert.Equal(["paint press 0", "paint press 0", "paint drag 0 5", "paint release 0"], log);
    }

    [Theory]
    [InlineData(false, "orbit scroll 2")]
    [InlineData(true, null)]
    public void TheWheelOverTheViewGoesToTheFirstHandlerThatUsesIt(bool onControl, string seen)
    {
        pan.scrolls = false; // asked, does not use it
        ui.host.MoveTo(onControl ? OnControl : OnView);
        input.AddScroll(new Vector2(0, 2));
        ui.Step();
        Assert.Equal(seen == null ? [] : [seen], log);
    }
}
