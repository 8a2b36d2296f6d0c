/*
 * Checks the JSON listing and the signature that UIDump makes of a scene. Make builds a panel with
 * a visible button, an inactive text, a fully faded button and an object outside the UI, and
 * Entries indexes the listing by path so that tests can look up single controls. The tests then
 * check order, window rects, text and the visible and interactable flags, and that the signature
 * follows the UI's state.
 */
using System.Text.Json;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class UIDumpTests
{
    static UIScene Make(int width, int height, out Button ok)
    {
        var ui = new UIScene(width, height);
        // A lambda cannot capture an out parameter, so the button goes through a local and is
        // handed out after the build.
        Button b = null;
        ui.Build(root =>
        {
            var panel = UIFactory.CreatePanel(root, "Panel");
            panel.rectTransform.Place(Anchors.TopLeft, 16, -16, 400, 300);
            b = UIFactory.CreateButton(panel.transform, "OK", "Fine");
            b.rectTransform.Place(Anchors.BottomRight, -16, 16, 160, 36);
            var hidden = UIFactory.CreateText(panel.transform, "Hint", "secret");
            hidden.gameObject.SetActive(false);
            var faded = UIFactory.CreateButton(panel.transform, "Faded", "Gone");
            faded.gameObject.AddComponent<CanvasGroup>().alpha = 0;
            // A plain object under the panel; the expected list of paths has no entry for it.
            new GameObject("NotUI").transform.SetParent(panel.transform);
        });
        ok = b;
        return ui;
    }

    /// <summary>
    /// Paths must be unique within the scene, since ToDictionary throws on a repeated key.
    /// </summary>
    static Dictionary<string, JsonElement> Entries(Scene scene)
    {
        using var doc = JsonDocument.Parse(UIDump.ToJson(scene));
        // Each element is cloned because the document is disposed on return, and its own elements
        // cannot be read after that.
        return doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString(), e => e.Clone());
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    public void Lists_every_control_with_path_type_rect_and_state(int width, int height, float k)
    {
        using var ui = Make(width, height, out _);

        var json = UIDump.ToJson(ui.scene);
        using var doc = JsonDocument.Parse(json);
        var paths = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToArray();
        // Parents come before their children and siblings keep their order. Inactive and faded
        // controls are listed too; only their visible flag tells them apart.
        Assert.Equal(new[] { "Canvas/Panel", "Canvas/Panel/OK", "Canvas/Panel/OK/Text", "Canvas/Panel/Hint", "Canvas/Panel/Faded", "Canvas/Panel/Faded/Text" }, paths);

        var e = Entries(ui.scene);
        var ok = e["Canvas/Panel/OK"];
        Assert.Equal("Button", ok.GetProperty("type").GetString());
        Assert.Equal("Fine", ok.GetProperty("text").GetString());
        var r = ok.GetProperty("rect");
        // The panel's right edge is at 16 + 400; less the margin of 16 and the width of 160 that
        // gives x = 240, and likewise y = 264. At 2560 x 1440 the canvas scale k is 2, so the rect
        // starts at 480, 528.
        Assert.Equal((16 + 400 - 16 - 160) * k, r.GetProperty("x").GetSingle(), 2);
        Assert.Equal((16 + 300 - 16 - 36) * k, r.GetProperty("y").GetSingle(), 2);
        Assert.Equal(160 * k, r.GetProperty("w").GetSingle(), 2);
        Assert.Equal(36 * k, r.GetProperty("h").GetSingle(), 2);
        Assert.True(ok.GetProperty("visible").GetBoolean());
        Assert.True(ok.GetProperty("interactable").GetBoolean());

        Assert.Equal("Image", e["Canvas/Panel"].GetProperty("type").GetString());
        Assert.False(e["Canvas/Panel"].GetProperty("interactable").GetBoolean());
        Assert.Equal("Text", e["Canvas/Panel/OK/Text"].GetProperty("type").GetString());
        Assert.False(e["Canvas/Panel/Hint"].GetProperty("visible").GetBoolean());
        Assert.Equal("secret", e["Canvas/Panel/Hint"].GetProperty("text").GetString());
        Assert.False(e["Canvas/Panel/Faded"].GetProperty("visible").GetBoolean());
        // The alpha of 0 is set on the button's group, and its label counts as hidden through it.
        Assert.False(e["Canvas/Panel/Faded/Text"].GetProperty("visible").GetBoolean());
    }

    [Fact]
    public void Signature_changes_with_the_UI_and_only_then()
    {
        using var ui = Make(1280, 720, out var ok);
        var a = UIDump.Signature(ui.scene);
        // A further frame without a change must leave the signature as it was.
        ui.Step();
        Assert.Equal(a, UIDump.Signature(ui.scene));

        ok.label.GetComponent<Text>().text = "Sure";
        // Taken without stepping a frame, so the new text has to show in the signature at once.
        var b = UIDump.Signature(ui.scene);
        Assert.NotEqual(a, b);
        ok.interactable = false;
        // Compared with b and not a: the text alone already made it differ from a, which would
        // hide a missed interactable change.
        Assert.NotEqual(b, UIDump.Signature(ui.scene));
        Assert.Contains("\"Sure\"", UIDump.ToJson(ui.scene));
    }

    [Fact]
    public void Hidden_by_the_viewport_and_off_screen_count_as_not_visible()
    {
        using var ui = new UIScene();
        ScrollRect scroll = null;
        Button off = null;
        ui.Build(root =>
        {
            scroll = UIFactory.CreateScrollView(root, "List");
            scroll.rectTransform.Place(Anchors.TopLeft, 0, 0, 200, 100);
            // The content is 400 tall in a view of 100, so Near at 0..40 is inside the viewport
            // and Far at 200..240 lies below it.
            scroll.content.sizeDelta = new System.Numerics.Vector2(0, 400);
            UIFactory.CreateButton(scroll.content.transform, "Near", "Near").rectTransform.Place(Anchors.TopLeft, 0, 0, 100, 40);
            UIFactory.CreateButton(scroll.content.transform, "Far", "Far").rectTransform.Place(Anchors.TopLeft, 0, -200, 100, 40);
            off = UIFactory.CreateButton(root, "Off", "Off");
            // Spans -500..-400 across, wholly left of the window, with no viewport involved.
            off.rectTransform.Place(Anchors.TopLeft, -500, 0, 100, 40);
        });
        var e = Entries(ui.scene);
        Assert.True(e["Canvas/List/Viewport/Content/Near"].GetProperty("visible").GetBoolean());
        Assert.False(e["Canvas/List/Viewport/Content/Far"].GetProperty("visible").GetBoolean());
        Assert.False(e["Canvas/Off"].GetProperty("visible").GetBoolean());
        Assert.Equal("ScrollRect", e["Canvas/List"].GetProperty("type").GetString());
    }
}
