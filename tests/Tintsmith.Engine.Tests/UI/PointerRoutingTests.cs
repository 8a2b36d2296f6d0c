/*
 * Checks which UI element receives the pointer when several overlap, and what buttons and the
 * event system report about it. Buttons from MakeButton add their name to a log when clicked, so
 * the log shows both who got a click and how often. The scene helpers move, press and release the
 * pointer, and the asserts read the resulting state straight afterwards. Coordinates are pixels
 * from the top left at canvas scale 1.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Takes y downwards like the pointer positions and negates it, because anchored positions grow
    /// upwards. Each button is 200 by 100.
    /// </summary>
    static Button MakeButton(Transform parent, string name, float x, float y, List<string> log)
    {
        var b = UIFactory.CreateButton(parent, name, name, () => log.Add(name));
        b.rectTransform.Place(Anchors.TopLeft, x, -y, 200, 100);
        return b;
    }

    // A spans (100..300, 100..200), B (150..350, 120..220); B is built later, so it is drawn on top.
    [Theory]
    [InlineData("plain", 200, 150, "B")]
    [InlineData("plain", 120, 110, "A")]
    [InlineData("top group lets the pointer through", 200, 150, "A")]
    [InlineData("inactive cover", 200, 150, "B")]
    [InlineData("active cover", 200, 150, null)]
    [InlineData("cover under a non-blocking group", 200, 150, "B")]
    [InlineData("higher sorting order canvas, earlier in the hierarchy", 200, 150, "C")]
    [InlineData("nothing there", 600, 600, null)]
    public void Click_goes_to_the_top_most_target(string setup, float x, float y, string expected)
    {
        using var ui = new UIScene();
        var log = new List<string>();
        // Uses the scene's own Build, not the helper's, so that a second canvas can be created
        // before the main one. The main canvas is therefore assigned by hand.
        ui.scene.Build(() =>
        {
            Canvas over = null;
            // Created first, so hierarchy order alone would put it below. Only its sorting order
            // of 5 can make C win over B, which has the same rect.
            if (setup.StartsWith("higher")) over = UIFactory.CreateCanvas("Over", 5);
            ui.canvas = UIFactory.CreateCanvas("Canvas");
            var root = ui.canvas.transform;
            MakeButton(root, "A", 100, 100, log);
            var b = MakeButton(root, "B", 150, 120, log);
            if (setup.StartsWith("top group")) b.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            if (setup.EndsWith("cover") || setup.StartsWith("cover"))
            {
                // Built after A and B, so it lies on top. It has no click handler: when active it
                // swallows the click and the log stays empty.
                var cover = UIFactory.CreatePanel(root, "Cover");
                if (setup == "inactive cover") cover.gameObject.SetActive(false);
                if (setup.StartsWith("cover under")) cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            }
            if (over != null) MakeButton(over.transform, "C", 150, 120, log);
        });
        ui.Step();

        ui.Click(new Vector2(x, y));

        // Compares the whole log, so a second click or one that also reached a lower button fails
        // too.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, log);
    }

    [Theory]
    [InlineData(200, 150, 200, 150, true)]    // down and up on the button
    [InlineData(200, 150, 250, 190, true)]    // moved, but still on it
    [InlineData(200, 150, 700, 150, false)]   // released elsewhere
    [InlineData(700, 150, 200, 150, false)]   // pressed elsewhere, released on it
    public void Click_needs_down_and_up_on_the_same_button(float x0, float y0, float x1, float y1, bool clicks)
    {
        using var ui = new UIScene();
        var log = new List<string>();
        ui.Build(root => MakeButton(root, "A", 100, 100, log));

        // The press, move and release are separate, so the target under the pointer can differ
        // between down and up. Only a pair on the same button counts.
        ui.Down(new Vector2(x0, y0));
        ui.MoveTo(new Vector2(x1, y1));
        ui.Up(new Vector2(x1, y1));

        Assert.Equal(clicks ? 1 : 0, log.Count);
    }

    [Theory]
    [InlineData("own flag")]
    [InlineData("group")]
    public void Disabled_button_ignores_clicks_and_still_blocks(string how)
    {
        using var ui = new UIScene();
        var log = new List<string>();
        Button a = null, b = null;
        ui.Build(root =>
        {
            a = MakeButton(root, "A", 100, 100, log);
            // Lies exactly over A, so a click that fell through the disabled button would appear
            // in the log as "A".
            b = MakeButton(root, "B", 100, 100, log);
            if (how == "own flag") b.interactable = false;
            else b.gameObject.AddComponent<CanvasGroup>().interactable = false;
        });

        ui.Click(new Vector2(200, 150));

        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, b.currentState);
        Assert.Equal(UIStyle.faceColors.disabledColor, b.targetGraphic.tint);
        Assert.Equal(UIStyle.disabledLabelTint, b.label.tint);
        // A is not even highlighted, although the pointer is within its rect: the disabled button
        // blocks hover as well.
        Assert.Equal(SelectionState.Normal, a.currentState);
    }

    [Fact]
    public void Hover_and_press_show_on_the_face()
    {
        using var ui = new UIScene();
        Button a = null;
        ui.Build(root => a = MakeButton(root, "A", 100, 100, new List<string>()));
        var colors = UIStyle.faceColors;
        Assert.Equal(colors.normalColor, a.targetGraphic.tint);

        ui.MoveTo(new Vector2(200, 150));
        Assert.Equal(SelectionState.Highlighted, a.currentState);
        Assert.Equal(colors.highlightedColor, a.targetGraphic.tint);

        ui.Down(new Vector2(200, 150));
        Assert.Equal(SelectionState.Pressed, a.currentState);
        Assert.Equal(colors.pressedColor, a.targetGraphic.tint);

        ui.Up(new Vector2(200, 150));
        // The release happened over the button, so the pointer has to leave before the face can
        // return to normal.
        ui.MoveTo(new Vector2(700, 500));
        Assert.Equal(SelectionState.Normal, a.currentState);
        Assert.Equal(colors.normalColor, a.targetGraphic.tint);
    }

    [Fact]
    public void Pointer_over_UI_and_press_origin_are_reported_for_camera_code()
    {
        using var ui = new UIScene();
        ui.Build(root => MakeButton(root, "A", 100, 100, new List<string>()));
        var es = EventSystem.current;

        ui.MoveTo(new Vector2(200, 150));
        Assert.True(es.IsPointerOverUI());
        ui.Down(new Vector2(200, 150));
        ui.MoveTo(new Vector2(700, 500));
        // The two answers part here: the first follows the pointer's present position, the second
        // keeps where the press began for as long as the button is held.
        Assert.False(es.IsPointerOverUI());
        Assert.True(es.pointerPressBeganOverUI);
        ui.Up(new Vector2(700, 500));
        // The press origin is checked one frame after the release.
        ui.Step();
        Assert.False(es.pointerPressBeganOverUI);

        ui.Down(new Vector2(700, 500));
        ui.MoveTo(new Vector2(200, 150));
        Assert.True(es.IsPointerOverUI());
        // The reverse case: a drag begun in empty space stays the camera's even while it passes
        // over a button.
        Assert.False(es.pointerPressBeganOverUI);
    }
}
