/*
 * Drives a text field in a headless UI scene with simulated typing, keys, clipboard and pointer,
 * then checks its text, selection, focus, events and drawn commands. All tests but the scroll view
 * one start from Make, which builds a field, focuses it with a click and returns lists that its
 * listeners go on filling. Input takes effect when frames are stepped, so asserts come after a
 * step or a helper call. Small probe components in the same scene record what ordinary code sees
 * of a key that the field also handles. Expected positions rest on characters 9 px wide.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Stands for app code outside the UI: it polls the key in its own Update, so it shows whether
    /// the field hides a key it has used.
    /// </summary>
    sealed class EscapeProbe : Component
    {
        public int seen;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) seen++;
        }
    }

    /// <summary>Notes, each frame the key goes down, which field the event system says has it.</summary>
    sealed class OwnerProbe : Component
    {
        /// <summary>
        /// Set after the component is built and before the key is pressed, or the probe would watch
        /// the default key.
        /// </summary>
        public KeyCode key;
        public readonly List<InputField> owners = new();
        /// <summary>
        /// A press with no owner is added as null, so the list length is the number of presses seen
        /// and the order is kept.
        /// </summary>
        protected internal override void Update()
        {
            if (Input.GetKeyDown(key)) owners.Add(EventSystem.current.KeyboardOwner);
        }
    }

    /// <summary>
    /// The field covers x 100..340 and y 100..136. The listeners go on before the focusing click,
    /// so a change or end-edit raised by gaining focus would show up in the lists too. The caller
    /// owns the returned scene and has to dispose it.
    /// </summary>
    static (UIScene ui, InputField f, List<string> changes, List<string> ends) Make(ContentType type = ContentType.Standard, int limit = 0)
    {
        var ui = new UIScene();
        InputField f = null;
        ui.Build(root =>
        {
            f = UIFactory.CreateInputField(root, "Name", "Name", type, limit);
            f.rectTransform.Place(Anchors.TopLeft, 100, -100, 240, 36);
        });
        var changes = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ends.Add);
        ui.Click(UIScene.Center(f));
        Assert.True(f.isFocused);
        return (ui, f, changes, ends);
    }

    [Fact]
    public void Every_edit_raises_a_change_with_the_new_text()
    {
        var (ui, f, changes, _) = Make();
        // A deconstructed tuple can't be declared with using, so a second variable takes over
        // disposing the scene at the end of the test.
        using var __ = ui;

        ui.Type("ab");
        Assert.Equal(new[] { "a", "ab" }, changes);
        ui.Key(KeyCode.Backspace);
        Assert.Equal("a", changes[^1]);
        ui.Type("bc");
        // Two steps left take the caret from 3 to 1, between "a" and "b", so Delete removes the
        // "b" after it: "abc" becomes "ac".
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.Delete);
        Assert.Equal("ac", f.text);
        Assert.Equal("ac", changes[^1]);
        ui.Key(KeyCode.Home);
        ui.Type("<");
        ui.Key(KeyCode.End);
        ui.Type(">");
        Assert.Equal("<ac>", f.text);
        ui.Key(KeyCode.A, ctrl: true);
        Assert.Equal((0, 4), (f.selectionStart, f.selectionEnd));
        ui.Type("x");
        Assert.Equal("x", f.text);
        // The field is single-line: the paste drops the line break and adds "helloworld" behind
        // the "x".
        ui.host.platform.clipboard = "hello\nworld";
        ui.Key(KeyCode.V, ctrl: true);

        // Moving the caret and selecting add no entries. Typing over the selection is one change
        // straight to "x", with no empty text between, and the whole paste is one entry.
        Assert.Equal(new[] { "a", "ab", "a", "ab", "abc", "ac", "<ac", "<ac>", "x", "xhelloworld" }, changes);
        Assert.Equal("xhelloworld", f.textComponent.text);
        Assert.False(f.placeholder.enabled);
    }

    /// <summary>
    /// A minus counts only at the start, so "12a-3" gives "123". A comma turns into a point, and a
    /// second point is dropped: "1.2.3" gives "1.23".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "a1-.,", "a1-.,")]
    [InlineData(ContentType.IntegerNumber, 0, "12a-3", "123")]
    [InlineData(ContentType.IntegerNumber, 0, "-12", "-12")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(ContentType.DecimalNumber, 0, "-0,5", "-0.5")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    public void Typed_characters_are_filtered(ContentType type, int limit, string typed, string expected)
    {
        var (ui, f, changes, _) = Make(type, limit);
        using var __ = ui;

        ui.Type(typed);

        Assert.Equal(expected, f.text);
        // One change for each accepted character and none for a refused one: "1.2.3" is five
        // keystrokes but raises four changes.
        Assert.Equal(expected.Length, changes.Count);
    }

    /// <summary>
    /// The limit counts the characters that pass the filter, not the pasted ones: "-1-2.3,4"
    /// filters to "-12.34", and a limit of 5 keeps "-12.3", sign and point included.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "4x2 7", "427")]
    [InlineData(ContentType.DecimalNumber, 0, "-1-2.3,4", "-12.34")]
    [InlineData(ContentType.DecimalNumber, 5, "-1-2.3,4", "-12.3")]
    public void Paste_is_filtered_too_and_counts_as_one_change(ContentType type, int limit, string pasted, string expected)
    {
        var (ui, f, changes, _) = Make(type, limit);
        using var __ = ui;
        ui.host.platform.clipboard = pasted;
        ui.Key(KeyCode.V, ctrl: true);

        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void An_unfocused_field_with_the_caret_inside_its_text_lays_out_without_allocating()
    {
        var (ui, f, _, _) = Make();
        using var __ = ui;
        ui.Type("abcd");
        // Leaves the caret at 2 of 4 before focus goes, so layout has to deal with a caret that is
        // not at the end of the text.
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.LeftArrow);
        ui.Click(new Vector2(900, 600));
        Assert.False(f.isFocused);
        var es = EventSystem.current;
        var list = new UIDrawList();
        // Warm-up rounds: first-time work and the growth of the reused draw list happen here,
        // outside the measured part. A new list per round would itself allocate and fail the test.
        for (int i = 0; i < 3; i++) { es.Process(); UIRenderer.Collect(ui.scene, list); }

        // The counter covers this thread only, so tests running in parallel on other threads don't
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { es.Process(); UIRenderer.Collect(ui.scene, list); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Escape_ends_the_edit_and_still_reaches_the_app()
    {
        var (ui, f, _, ends) = Make();
        using var __ = ui;
        EscapeProbe probe = null;
        ui.scene.Build(() => probe = new GameObject("Probe").AddComponent<EscapeProbe>());
        ui.Type("hi");

        ui.Key(KeyCode.Escape);

        Assert.False(f.isFocused);
        // Escape keeps what was typed: the edit ends with "hi" and does not go back to the empty
        // text it started from.
        Assert.Equal(new[] { "hi" }, ends);
        Assert.Equal(1, probe.seen);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Escape)]
    public void The_key_that_ends_the_edit_is_the_fields_in_that_frame_only(KeyCode key)
    {
        var (ui, f, _, ends) = Make();
        using var __ = ui;
        OwnerProbe probe = null;
        ui.scene.Build(() => probe = new GameObject("Probe").AddComponent<OwnerProbe>());
        probe.key = key;
        ui.Type("hi");

        ui.Key(key);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "hi" }, ends);
        // Unfocused now, the next press is the app's.
        ui.Key(key);
        // In the first press's frame the field still counts as the owner, although it has lost
        // focus by the time the helper returns. App code can thus tell that this Enter or Escape
        // was used by the field.
        Assert.Equal(new[] { f, null }, probe.owners);
    }

    [Theory]
    [InlineData(true, KeyCode.Return)]
    [InlineData(false, KeyCode.Return)]
    [InlineData(true, KeyCode.Escape)]
    public void The_last_letter_and_the_key_that_ends_the_edit_may_share_a_frame(bool letterFirst, KeyCode key)
    {
        var (ui, f, _, ends) = Make();
        using var __ = ui;
        ui.Type("ab");
        // Letter and key are both handed in before any step, so one frame can receive them
        // together. With letterFirst false the "c" comes after the key press and must still be
        // part of the ended edit.
        if (letterFirst) ui.host.input.AddTyped("c");
        ui.host.input.QueueKey(key, true);
        if (!letterFirst) ui.host.input.AddTyped("c");
        ui.host.input.QueueKey(key, false);
        ui.Step(2);

        Assert.False(f.isFocused);
        Assert.Equal(new[] { "abc" }, ends);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("click elsewhere")]
    public void Focus_ends_with_one_end_edit(string how)
    {
        var (ui, f, _, ends) = Make();
        using var __ = ui;
        ui.Type("42");

        if (how == "enter") ui.Key(KeyCode.Return);
        else ui.Click(new Vector2(900, 600));
        // Typed after the focus is gone, so it must neither change the text nor cause a second
        // end-edit.
        ui.Type("9");

        Assert.False(f.isFocused);
        Assert.Equal(new[] { "42" }, ends);
        Assert.Equal("42", f.text);
    }

    [Fact]
    public void Focus_draws_an_accent_underline_and_a_caret_after_the_text()
    {
        var (ui, f, _, _) = Make();
        using var __ = ui;
        ui.Type("abc");
        var list = new UIDrawList();
        UIRenderer.Collect(ui.scene, list);

        var field = f.rectTransform.screenRect;
        // Assert.Single also fails on a second match, so this proves there is exactly one accent
        // rect as well as finding it.
        var underline = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == UIStyle.accent);
        Assert.Equal(field.yMax, underline.rect.yMax, 2);
        Assert.Equal(field.width, underline.rect.width, 2);
        var text = f.textComponent.rectTransform.screenRect;
        var caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        // Three characters at the test measure of half the font size each.
        Assert.Equal(text.x + 3 * 9, caret.rect.x, 2);
        Assert.Contains(list.commands, c => c.kind == UIDrawKind.Text && c.text == "abc");

        ui.Click(new Vector2(900, 600));
        // The same list is filled again. Collect has to start it afresh, or the accent from the
        // first pass would still be found.
        UIRenderer.Collect(ui.scene, list);
        Assert.DoesNotContain(list.commands, c => c.color == UIStyle.accent);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay_with_a_change_each_time()
    {
        var (ui, f, changes, _) = Make();
        using var __ = ui;
        ui.Type("abcdefghijklmnop");
        // Drops the 16 changes from typing, so that the count at the end covers deletions only.
        changes.Clear();

        // The key stays down over all following frames until it is set to false, which is what
        // lets the repeat start.
        ui.host.input.SetKey(KeyCode.Backspace, true);
        ui.Step();
        Assert.Equal(15, f.text.Length);
        ui.host.Run(0.3f);
        Assert.Equal(15, f.text.Length);     // still inside the delay
        ui.host.Run(0.3f);
        ui.host.input.SetKey(KeyCode.Backspace, false);
        ui.Step();
        int left = f.text.Length;
        ui.host.Run(0.5f);

        // The range leaves room for the repeat rate and frame timing: 3 to 10 deletions in all,
        // the first of them from the press itself.
        Assert.InRange(left, 6, 13);
        // Half a second after the release nothing more may go, so the repeat stops with the key.
        Assert.Equal(left, f.text.Length);
        Assert.Equal(16 - left, changes.Count);
        Assert.Equal(f.text, changes[^1]);
    }

    [Fact]
    public void Long_text_slides_so_the_caret_stays_inside_the_field()
    {
        var (ui, f, _, _) = Make();
        using var __ = ui;
        ui.Type(new string('w', 40));   // 360 px of text in a 220 px area

        var list = new UIDrawList();
        UIRenderer.Collect(ui.scene, list);
        // The text component's parent is the visible area: the text slides within it and is
        // clipped to it.
        var area = f.textComponent.transform.parent.gameObject.GetComponent<RectTransform>().screenRect;
        var caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        Assert.InRange(caret.rect.x, area.x, area.xMax);
        // All 40 characters are still drawn as one command. The overflow is hidden by the clip
        // rect, not by cutting the string.
        var text = Assert.Single(list.commands, c => c.kind == UIDrawKind.Text && c.text.Length == 40);
        Assert.Equal(area, text.clip);

        ui.Key(KeyCode.Home);
        UIRenderer.Collect(ui.scene, list);
        caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        Assert.Equal(area.x, caret.rect.x, 2);
    }

    [Theory]
    [InlineData("click:3 shift-click:8", "helXrld")]
    [InlineData("click:3 shift-right shift-right", "helX world")]
    [InlineData("drag:2-7", "heXorld")]
    [InlineData("drag:7-2", "heXorld")]
    [InlineData("unfocus drag:2-7", "heXorld")]
    [InlineData("unfocus click:5", "helloX world")]
    // A field that selects all on focus: the click does not put the caret into the old text.
    [InlineData("select-all unfocus click:5", "X")]
    [InlineData("select-all unfocus click:5 right", "hello worldX")]
    public void The_pointer_places_the_caret_and_selects(string script, string expected)
    {
        // Each script runs on "hello world" and ends by typing "X", which reveals the caret or
        // selection. For drag 2-7 the selected "llo w" is replaced, giving "heXorld", in either
        // drag direction.
        var (ui, f, _, _) = Make();
        using var __ = ui;
        ui.Type("hello world");
        // The text starts 10 px into the field at x 100, each character 9 px wide here.
        Vector2 At(string index) => new(110 + 9 * int.Parse(index) + 1, 118);
        foreach (var step in script.Split(' '))
        {
            // Splitting at both signs turns "drag:2-7" into drag, 2, 7 and "shift-click:8" into
            // shift, click, 8, so the first part alone picks the case.
            var parts = step.Split(':', '-');
            switch (parts[0])
            {
                case "click": ui.Click(At(parts[1])); break;
                case "shift": // shift-click, shift-right
                    // Shift is held around the whole click or arrow key and released afterwards,
                    // so later steps and the final "X" run without it.
                    ui.host.input.SetKey(KeyCode.LeftShift, true);
                    if (parts[1] == "click") ui.Click(At(step.Split(':')[1]));
                    else ui.Key(KeyCode.RightArrow);
                    ui.host.input.SetKey(KeyCode.LeftShift, false);
                    break;
                case "drag": ui.Drag(At(parts[1]), At(parts[2])); break;
                case "unfocus": ui.Click(new Vector2(900, 600)); break;
                case "select":
                    // Only sets the flag on a field that already has focus. It shows at the next
                    // focus, which is why the scripts go on with unfocus and a click.
                    f.selectAllOnFocus = true;
                    break;
                case "right": ui.Key(KeyCode.RightArrow); break;
                default: throw new ArgumentException(step);
            }
        }
        Assert.True(f.isFocused);
        ui.Type("X");
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void A_drag_on_an_unfocused_field_in_a_scroll_view_scrolls_it_and_a_focused_one_selects()
    {
        var ui = new UIScene();
        using var __ = ui;
        ScrollRect scroll = null;
        var fields = new List<InputField>();
        ui.Build(root =>
        {
            scroll = UIFactory.CreateScrollView(root, "List");
            scroll.rectTransform.Place(Anchors.TopLeft, 100, -100, 300, 200);
            var v = scroll.content.gameObject.AddComponent<VerticalLayoutGroup>();
            v.fitContentHeight = true;
            // Twelve fields are taller than the 200 px view, so there is something to scroll.
            for (int i = 0; i < 12; i++)
            {
                var f = UIFactory.CreateInputField(scroll.content.transform, "Field" + i);
                f.text = "hello world";
                fields.Add(f);
            }
        });
        var first = UIScene.Center(fields[1]);

        ui.Drag(first, first - new Vector2(0, 100));
        // The position is 1 at the top of the list, so a drag upwards has to bring it below 1.
        Assert.True(scroll.verticalNormalizedPosition < 1, "the list did not scroll");
        Assert.False(fields[1].isFocused);

        // Read after the scroll, because the fields have moved with the content.
        var at = UIScene.Center(fields[3]);
        ui.Click(at);
        Assert.True(fields[3].isFocused);
        float y0 = scroll.content.screenRect.y;
        var left = fields[3].textComponent.rectTransform.screenRect.x;
        // Goes from just inside character 0 to just inside character 5, 45 px further. The content
        // must stay put while (0, 5) gets selected.
        ui.Drag(new Vector2(left + 1, at.Y), new Vector2(left + 9 * 5 + 1, at.Y));
        Assert.Equal(y0, scroll.content.screenRect.y);
        Assert.Equal((0, 5), (fields[3].selectionStart, fields[3].selectionEnd));
    }
}
