/*
 * Checks the draw commands that UIRenderer.Collect gathers from a scene into a UIDrawList: their
 * order, pixel sizes, colours and clipping, and which graphics are left out. Each test builds a
 * small screen, collects it and reads the list's commands; nothing is really drawn. The last test
 * instead repeats event processing and collecting on an unchanged screen and measures the memory
 * they allocate.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class UIRendererTests
{
    [Fact]
    public void Commands_come_back_to_front_in_window_pixels_with_group_alpha_and_scale()
    {
        using var ui = new UIScene(2560, 1440);
        Image panel = null;
        // Builds through the scene because this test makes both canvases itself, in a chosen
        // order, and then hands the main one to the helper.
        ui.scene.Build(() =>
        {
            // Built first but sorted above the main canvas.
            var top = UIFactory.CreateCanvas("Top", 10);
            UIFactory.CreateText(top.transform, "Toast", "Saved").rectTransform.Place(Anchors.Top, 0, -8, 200, 30);

            ui.canvas = UIFactory.CreateCanvas("Main");
            panel = UIFactory.CreatePanel(ui.canvas.transform, "Panel");
            panel.rectTransform.Place(Anchors.TopLeft, 10, -10, 300, 200);
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            UIFactory.CreateButton(panel.transform, "OK", "OK").rectTransform.Place(Anchors.TopLeft, 20, -20, 100, 36);
        });
        // Runs a frame so that the rects are laid out before they are collected.
        ui.Step();
        var list = new UIDrawList();

        UIRenderer.Collect(ui.scene, list);

        var c = list.commands;
        // The panel, the button's face, the button's label, and last the toast: canvas order
        // decides, not the order of building.
        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.Rect, UIDrawKind.Text, UIDrawKind.Text }, c.Select(x => x.kind));
        Assert.Equal(new Rect(20, 20, 600, 400), c[0].rect);
        // The group's alpha is multiplied into the colour's own alpha and does not replace it.
        Assert.Equal(UIStyle.panel.a * 0.5f, c[0].color.a, 4);
        Assert.Equal(UIStyle.cornerRadius * 2, c[0].cornerRadius);
        Assert.Equal(2f, c[0].borderWidth);
        // The button is at 10 + 20 = 30 in canvas units, so 60 in pixels at scale 2, and its 100 x
        // 36 becomes 200 x 72.
        Assert.Equal(new Rect(60, 60, 200, 72), c[1].rect);
        Assert.Equal((UIStyle.face * Color.white).WithAlpha(0.5f), c[1].color);
        Assert.Equal("OK", c[2].text);
        Assert.Equal(UIStyle.textSize * 2, c[2].fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, c[2].alignment);
        Assert.Equal("ui", c[2].fontFamily);
        // A negative width marks a command that is not clipped, as nothing here lies in a scroll
        // view.
        Assert.True(c[2].clip.width < 0);
        Assert.Equal("Saved", c[3].text);
    }

    [Fact]
    public void Inactive_disabled_and_transparent_graphics_send_nothing()
    {
        using var ui = new UIScene();
        ui.Build(root =>
        {
            UIFactory.CreatePanel(root, "Off").gameObject.SetActive(false);
            UIFactory.CreatePanel(root, "Disabled").enabled = false;
            UIFactory.CreateImage(root, "HitArea", null, Color.clear);
            UIFactory.CreateText(root, "Empty", "");
        });
        var list = new UIDrawList();
        // Collect has to empty the list first; if it only appended, this command would still be
        // there.
        list.Add(new UIDrawCommand());   // left over from the last frame
        UIRenderer.Collect(ui.scene, list);
        Assert.Empty(list.commands);
    }

    [Theory]
    [InlineData("Rifle", "Rifle")]
    [InlineData("A model name far too long for it", "A model name fa\u2026")]
    public void A_text_with_ellipsis_is_drawn_cut_to_its_rect_and_keeps_its_own_text(string text, string drawn)
    {
        // 2x canvas; 10 px per character at 20 px: the 160 px rect holds 16 characters.
        using var ui = new UIScene(2560, 1440);
        Text label = null;
        ui.Build(root =>
        {
            label = UIFactory.CreateText(root, "Name", text, 10);
            label.rectTransform.Place(Anchors.TopLeft, 0, 0, 80, 20);
            label.ellipsis = true;
        });
        var list = new UIDrawList();

        UIRenderer.Collect(ui.scene, list);

        var command = Assert.Single(list.commands);
        // The long name keeps 15 characters and the ellipsis takes the sixteenth place. The short
        // one fits and is drawn as it is.
        Assert.Equal(drawn, command.text);
        Assert.Equal(drawn, label.visibleText);
        Assert.Equal(text, label.text);
        list.Clear();
        UIRenderer.Collect(ui.scene, list);
        // Checks for the same string object, not just equal text: the cut text must be kept
        // between frames and not built again each time.
        Assert.Same(command.text, list.commands[0].text);
    }

    [Fact]
    public void An_idle_screen_routes_and_draws_without_allocating()
    {
        using var ui = new UIScene();
        ui.Build(root =>
        {
            var panel = UIFactory.CreatePanel(root, "Panel");
            for (int i = 0; i < 10; i++)
                UIFactory.CreateButton(panel.transform, "B" + i, "Button " + i).rectTransform.Place(Anchors.TopLeft, 10, -10 - 40 * i, 160, 36);
            UIFactory.CreateSlider(panel.transform, "S").rectTransform.Place(Anchors.TopRight, -10, -10, 240, 36);
            UIFactory.CreateToggle(panel.transform, "T", "Toggle").rectTransform.Place(Anchors.TopRight, -10, -60, 240, 36);
            UIFactory.CreateInputField(panel.transform, "I", "Type").rectTransform.Place(Anchors.TopRight, -10, -110, 240, 36);
            var scroll = UIFactory.CreateScrollView(panel.transform, "L");
            scroll.content.gameObject.AddComponent<VerticalLayoutGroup>().fitContentHeight = true;
            for (int i = 0; i < 20; i++) UIFactory.CreateButton(scroll.content.transform, "R" + i, "Row").rectTransform.sizeDelta = new Vector2(0, 40);
        });
        ui.MoveTo(new Vector2(50, 30));
        var es = EventSystem.current;
        var list = new UIDrawList();
        // Warm-up rounds: lists that grow and texts that are built on first use are paid for here,
        // before the measuring starts.
        for (int i = 0; i < 3; i++) { es.Process(); UIRenderer.Collect(ui.scene, list); }

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result. Anything that allocates between the two readings would fail the test, so asserts
        // stay outside.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            es.Process();
            UIRenderer.Collect(ui.scene, list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Makes sure the measured rounds collected something; an empty screen would allocate
        // nothing and prove nothing.
        Assert.NotEmpty(list.commands);
    }
}
