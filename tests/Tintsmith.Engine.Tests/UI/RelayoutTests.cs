/*
 * Plays every scripted UI change on two identical boards, one free to skip idle work and one
 * forced to do it all, and compares the two histories frame by frame. Changes feeds the case names
 * to the theory, and Run settles a new Board, applies the named action and collects one text
 * snapshot per frame. Shot turns the hovered object and the whole object tree into that text, so a
 * difference in any printed value fails the test. Frames must go through Board.Step, because that
 * is where the forced run marks the layout as changed.
 */
using System.Numerics;
using System.Text;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>
/// An idle frame skips the layout pass and the hit test. Each case changes one thing on a small
/// screen and runs frames; what the UI shows after each (rects, alphas, tints, the hovered
/// graphic) must match a run of the same script where every frame does a whole layout pass and
/// hit test, as frames did before they were skipped.
/// </summary>
public class RelayoutTests
{
    /// <summary>Sizes its rect to its text each frame, as a label that fits its words.</summary>
    sealed class FitToText : Component
    {
        /// <summary>
        /// Only the width is written and the height is kept. The size follows the text only when
        /// this runs, so a new text reaches the row's layout by way of this component and not
        /// straight from the text setter.
        /// </summary>
        protected internal override void Update()
        {
            var t = gameObject.GetComponent<Text>();
            var rt = t.rectTransform;
            rt.sizeDelta = new Vector2(t.preferredWidth, rt.sizeDelta.Y);
        }
    }

    /// <summary>The same little screen in its own host: a row, a column, a group, a scroll view, a toast and more.</summary>
    sealed class Board : IDisposable
    {
        public readonly UIScene ui = new();
        public Text label;
        public RectTransform sibling, column, panel;
        public Image first, hidden;
        public Button below, grouped;
        public CanvasGroup group;
        public ScrollRect scroll;
        public Animation mover, toast;
        public Slider slider;
        public InputField field;

        public Board()
        {
            // The callback fills the fields that the cases act on, so each object a case needs
            // must be stored here.
            ui.Build(root =>
            {
                var row = UIFactory.CreateRect(root, "Row").Place(Anchors.TopLeft, 20, -20, 600, 40);
                row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
                label = UIFactory.CreateText(row.transform, "Label", "Hi");
                label.gameObject.AddComponent<FitToText>();
                // Stands after the label in the row, so its x depends on the label's width and
                // shows whether a text change reached the layout.
                sibling = UIFactory.CreateImage(row.transform, "Sibling").rectTransform.SetSize(80, 40);

                column = UIFactory.CreateRect(root, "Column").Place(Anchors.TopLeft, 20, -80, 200, 0);
                var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
                v.spacing = 4;
                // The column is placed with height 0 and gets its height from its children.
                v.fitContentHeight = true;
                first = UIFactory.CreateImage(column.transform, "First");
                first.rectTransform.SetSize(200, 30);
                hidden = UIFactory.CreateImage(column.transform, "Hidden");
                hidden.rectTransform.SetSize(200, 30);
                // Starts inactive and takes no room: First fills 0..30 of the column and Below
                // starts at 34, after the spacing of 4. Once shown, Hidden takes 34..64, just
                // where Below was and where the pointer rests, and Below moves to 68.
                hidden.gameObject.SetActive(false);
                below = UIFactory.CreateButton(column.transform, "Below", "Below");
                below.rectTransform.SetSize(200, 30);

                panel = UIFactory.CreateRect(root, "Panel").Place(Anchors.TopLeft, 300, -80, 200, 100);
                group = panel.gameObject.AddComponent<CanvasGroup>();
                grouped = UIFactory.CreateButton(panel.transform, "Grouped", "Grouped");
                // Fills the whole panel, so a change to the group, the scale or the layout of the
                // panel shows on this button too.
                grouped.rectTransform.Stretch();

                scroll = UIFactory.CreateScrollView(root, "Scroll");
                scroll.rectTransform.Place(Anchors.TopLeft, 600, -80, 300, 200);
                var rows = scroll.content.gameObject.AddComponent<VerticalLayoutGroup>();
                rows.fitContentHeight = true;
                // Ten items of 40 make 400 in a view 200 tall, which leaves 200 to scroll. With
                // content that fits, the two scroll cases would change nothing.
                for (int i = 0; i < 10; i++) UIFactory.CreateImage(scroll.content.transform, "Item" + i).rectTransform.SetSize(300, 40);

                var m = UIFactory.CreateImage(root, "Mover").rectTransform.Place(Anchors.BottomLeft, 20, 20, 50, 50);
                mover = m.gameObject.AddComponent<Animation>();
                // The first key equals the x the rect was placed at, so the slide starts without a
                // jump and runs from 20 to 420.
                mover.AddClip(new AnimationClip("Slide").Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.Linear(0, 20), Keyframe.Linear(0.05f, 420)));

                var holder = UIFactory.CreateRect(root, "Toasts").Stretch();
                var t = UIFactory.CreatePanel(holder.transform, "Toast").rectTransform.Place(Anchors.Bottom, 0, -60, 300, 50);
                t.gameObject.SetActive(false);
                // The animation sits on the holder, which stays active, and its clip reaches the
                // toast by name. The toast itself is inactive until the clip's first key turns it
                // on, so its name must match the one in the clip.
                toast = holder.gameObject.AddComponent<Animation>();
                toast.AddClip(new AnimationClip("Show")
                    .Active("Toast", (0, true))
                    .Curve("Toast", AnimatedProperty.AnchoredPositionY, Keyframe.EaseOut(0, -60), Keyframe.Linear(0.05f, 40))
                    .Curve("Toast", AnimatedProperty.Alpha, Keyframe.Linear(0, 0), Keyframe.Linear(0.05f, 1)));

                slider = UIFactory.CreateSlider(root, "Slider", 0, 1, 0.5f);
                slider.rectTransform.Place(Anchors.TopLeft, 300, -220, 240, 36);
                field = UIFactory.CreateInputField(root, "Field", "type here");
                field.rectTransform.Place(Anchors.TopLeft, 300, -280, 240, 36);
            });
        }

        public HeadlessHost host => ui.host;

        /// <summary>Makes every frame lay out and hit test as a whole, whatever changed.</summary>
        public bool passEveryFrame;

        /// <summary>
        /// The version is raised before the frame runs, so that this very frame sees a change and
        /// does the full work. Calling host.Step directly would let the forced run skip frames and
        /// compare skipping with itself.
        /// </summary>
        public void Step()
        {
            if (passEveryFrame) LayoutVersion.Changed();
            host.Step();
        }

        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// Passes only the names, and Run looks the action up again, so an entry added to the table
    /// becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> Changes() => new(cases.Keys);

    /// <summary>
    /// Used both as the key in the table and in Run to choose the pointer's place, so the two
    /// cannot drift apart.
    /// </summary>
    const string Resize = "a resized window scales the canvas";

    /// <summary>
    /// Each action gets a settled board with the pointer on Below (on empty space for the resize).
    /// It must leave a visible difference between the first and the last snapshot, or the test
    /// fails. Actions only change state or queue input; the frames that Run steps afterwards show
    /// the result.
    /// </summary>
    static readonly Dictionary<string, Action<Board>> cases = new()
    {
        ["longer text widens a label and moves the next one in its row"] = b => b.label.text = "A much longer greeting",
        ["a taller rect pushes the rest of its column down"] = b => b.first.rectTransform.SetSize(200, 60),
        ["a shown object takes its place in a column and the pointer"] = b => b.hidden.gameObject.SetActive(true),
        ["a hidden object leaves its gap"] = b => b.first.gameObject.SetActive(false),
        [Resize] = b => { b.host.platform.screenWidth = 800; b.host.platform.screenHeight = 1080; },
        ["a scroll view moved by code"] = b => b.scroll.verticalNormalizedPosition = 0,
        ["a scroll view moved by the wheel"] = b =>
        {
            // The pointer rests on Below, outside the scroll view, so it has to move there before
            // the wheel can reach the view. A negative y scrolls down, away from the top where the
            // view starts.
            b.host.MoveTo(UIScene.Center(b.scroll));
            b.host.input.AddScroll(new Vector2(0, -2));
        },
        ["an animation moves a rect each frame"] = b => b.mover.Play("Slide"),
        ["a toast slides in and fades up"] = b => b.toast.Play("Show"),
        ["a group fades"] = b => b.group.alpha = 0.25f,
        ["a group turns its controls off"] = b => b.group.interactable = false,
        ["a group lets the pointer through"] = b => b.group.blocksRaycasts = false,
        ["the hovered graphic stops catching the pointer"] = b => b.below.targetGraphic.raycastTarget = false,
        ["a button turned off shows so"] = b => b.below.interactable = false,
        ["the pointer moves onto another control"] = b => b.host.MoveTo(UIScene.Center(b.grouped)),
        ["a slider's range grows"] = b => b.slider.maxValue = 4,
        ["an input field's text is set"] = b => b.field.text = "typed",
        ["the caret going home slides a long text back"] = b =>
        {
            // The text has to be wider than the field, otherwise sending the caret home would
            // slide nothing. The three frames below go through Board.Step, so they follow the
            // run's mode, but they are not recorded in the snapshots.
            b.field.text = "a line set long enough to run past the right edge";
            b.field.ActivateInputField();
            // The text slides to the caret at the end and settles; then the caret goes home alone.
            for (int i = 0; i < 3; i++) b.Step();
            b.host.input.QueueKey(KeyCode.Home, true);
            b.host.input.QueueKey(KeyCode.Home, false);
        },
        ["typing past the end of a focused field slides its text"] = b =>
        {
            // Focus comes first, since typed characters are meant for the field that has it; both
            // are handled in the frames that follow.
            b.field.ActivateInputField();
            b.host.input.AddTyped("a line typed long enough to run past the right edge");
        },
        ["an object moves to another parent"] = b => b.sibling.transform.SetParent(b.column.transform),
        ["a sibling moves to the front"] = b => b.sibling.transform.SetSiblingIndex(0),
        ["a scale shrinks a subtree"] = b => b.panel.transform.localScale = new Vector3(0.5f, 0.5f, 1),
        ["a destroyed object leaves its column"] = b => EngineObject.Destroy(b.first.gameObject),
        ["a layout group added to an object places its child"] = b => b.panel.gameObject.AddComponent<VerticalLayoutGroup>(),
        ["the hovered graphic is switched off"] = b => b.below.targetGraphic.enabled = false,
        ["the hovered graphic is destroyed"] = b => EngineObject.Destroy(b.below.targetGraphic),
        ["a canvas added on top catches the pointer"] = b =>
        {
            // Sort order 5 puts this canvas above the main one, so the hovered object changes
            // although nothing on the main canvas did.
            var top = UIFactory.CreateCanvas("Top", 5);
            UIFactory.CreatePanel(top.transform, "Cover");
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Frames_after_a_change_show_what_a_whole_pass_every_frame_shows(string change)
    {
        // Each run builds its own board, so nothing a case changes on the first one carries over
        // to the second.
        var skipping = Run(change, passEveryFrame: false);
        var whole = Run(change, passEveryFrame: true);

        // Compares frame by frame and not just the end state: a change that shows one frame late
        // in the skipping run fails even if both runs end alike.
        Assert.Equal(whole, skipping);
        // The change shows at all, so the case tests something.
        Assert.NotEqual(skipping[0], skipping[^1]);
    }

    /// <summary>The screen before the change, then after each of the frames that follow it.</summary>
    static List<string> Run(string change, bool passEveryFrame)
    {
        // The flag is set once the constructor has returned, so it governs the frames stepped from
        // here on and not the building of the screen.
        using var b = new Board { passEveryFrame = passEveryFrame };
        // The pointer rests on a button; for a resize it is where nothing is before or after, so
        // only the window's size changes.
        b.ui.MoveTo(change == Resize ? new Vector2(1270, 10) : UIScene.Center(b.below));
        // Lets the first layout and the hover from the pointer move take effect before idleness is
        // measured.
        for (int i = 0; i < 2; i++) b.Step();
        // Settled: idle frames change nothing, so (in the run that may) they skip the pass and the hit test.
        int settled = LayoutVersion.current;
        for (int i = 0; i < 2; i++) b.Step();
        // Left out for the forced run, where Step itself raises the version each frame.
        if (!passEveryFrame) Assert.Equal(settled, LayoutVersion.current);

        // Entry 0 is the state before the change. With the six frames below the list holds seven
        // entries, and the test compares entry 0 with the last.
        var shots = new List<string> { Shot(b) };
        cases[change](b);
        for (int i = 0; i < 6; i++)
        {
            b.Step();
            shots.Add(Shot(b));
        }
        return shots;
    }

    static string Shot(Board b)
    {
        var sb = new StringBuilder();
        // With nothing hovered the name is null and Append adds nothing, so the line still differs
        // from one with a hovered object.
        sb.Append("hovered ").Append(EventSystem.For(b.ui.scene).hovered?.gameObject.name).Append('\n');
        foreach (var root in b.ui.scene.RootObjects) Shot(root, "", sb);
        return sb.ToString();
    }

    /// <summary>
    /// Walks the tree depth first in sibling order, so a changed parent or sibling index alters the
    /// text even where the rects stay the same. Each call extends its own copy of the path.
    /// </summary>
    static void Shot(GameObject go, string path, StringBuilder sb)
    {
        path += "/" + go.name;
        // Uses the object's own switch, not its parents', and goes on into the children of
        // inactive objects, so their state is compared as well.
        sb.Append(path).Append(go.activeSelf ? "" : " off");
        // A rect that has had no layout yet is written as such instead of printing a rect that
        // means nothing; the group values are written in either case.
        if (go.GetComponent<RectTransform>() is { } rt)
            sb.Append(' ').Append(rt.laidOut ? rt.screenRect.ToString() : "not laid out")
                .Append(" a=").Append(rt.groupAlpha).Append(" i=").Append(rt.groupInteractable).Append(" b=").Append(rt.groupBlocksRaycasts);
        foreach (var c in go.Components)
        {
            // The two checks are independent, so a component that passes both writes its tint and
            // its text.
            if (c is Graphic g) sb.Append(' ').Append(c.GetType().Name).Append(g.enabled ? "" : " off").Append(" tint=").Append(g.tint);
            if (c is Text t) sb.Append(" \"").Append(t.text).Append('"');
        }
        sb.Append('\n');
        foreach (var child in go.transform.Children) Shot(child.gameObject, path, sb);
    }
}
