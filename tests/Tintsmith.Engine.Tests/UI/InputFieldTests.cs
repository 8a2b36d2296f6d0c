using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class InputFieldTests
{
    sealed class EscapeProbe : Component
    {
        public int seen;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) seen++;
        }
    }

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
        using var __ = ui;

        ui.Type("ab");
        Assert.Equal(new[] { "a", "ab" }, changes);
        ui.Key(KeyCode.Backspace);
        Assert.Equal("a", changes[^1]);
        ui.Type("bc");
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
        ui.host.platform.clipboard = "hello\nworld";
        ui.Key(KeyCode.V, ctrl: true);

        Assert.Equal(new[] { "a", "ab", "a", "ab", "abc", "ac", "<ac", "<ac>", "x", "xhelloworld" }, changes);
        Assert.Equal("xhelloworld", f.textComponent.text);
        Assert.False(f.placeholder.enabled);
    }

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
        Assert.Equal(expected.Length, changes.Count);
    }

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
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.LeftArrow);
        ui.Click(new Vector2(900, 600));
        Assert.False(f.isFocused);
        var es = EventSystem.current;
        var list = new UIDrawList();
        for (int i = 0; i < 3; i++) { es.Process(); UIRenderer.Collect(ui.scene, list); }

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
        Assert.Equal(new[] { "hi" }, ends);
        Assert.Equal(1, probe.seen);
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
        var underline = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == UIStyle.accent);
        Assert.Equal(field.yMax, underline.rect.yMax, 2);
        Assert.Equal(field.width, underline.rect.width, 2);
        var text = f.textComponent.rectTransform.screenRect;
        var caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        // Three characters at the test measure of half the font size each.
        Assert.Equal(text.x + 3 * 9, caret.rect.x, 2);
        Assert.Contains(list.commands, c => c.kind == UIDrawKind.Text && c.text == "abc");

        ui.Click(new Vector2(900, 600));
        UIRenderer.Collect(ui.scene, list);
        Assert.DoesNotContain(list.commands, c => c.color == UIStyle.accent);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay_with_a_change_each_time()
    {
        var (ui, f, changes, _) = Make();
        using var __ = ui;
        ui.Type("abcdefghijklmnop");
        changes.Clear();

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

        Assert.InRange(left, 6, 13);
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
        var area = f.textComponent.transform.parent.gameObject.GetComponent<RectTransform>().screenRect;
        var caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        Assert.InRange(caret.rect.x, area.x, area.xMax);
        var text = Assert.Single(list.commands, c => c.kind == UIDrawKind.Text && c.text.Length == 40);
        Assert.Equal(area, text.clip);

        ui.Key(KeyCode.Home);
        UIRenderer.Collect(ui.scene, list);
        caret = Assert.Single(list.commands, c => c.kind == UIDrawKind.Rect && c.color == f.caretColor);
        Assert.Equal(area.x, caret.rect.x, 2);
    }
}
