/*
 * Drives a scroll view of twenty buttons by wheel, drag and code, and checks where the rows land
 * in the window, which events are raised and what can be hit or drawn. Make builds the same view
 * for each test and logs button clicks and position changes in the returned View. The tests own
 * the UIScene inside it and dispose it themselves. Expected numbers follow from 600 px of hidden
 * content, with a normalized y of 1 at the top and 0 at the bottom.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 300x400 view at (100,100) over 20 rows of 50: 1000 tall, 600 of it hidden.
    sealed class View
    {
        public UIScene ui;
        public ScrollRect scroll;
        public List<Button> rows = new();
        public List<string> clicks = new();
        public List<Vector2> changes = new();
    }

    static View Make()
    {
        var v = new View { ui = new UIScene() };
        v.ui.Build(root =>
        {
            v.scroll = UIFactory.CreateScrollView(root, "List");
            v.scroll.rectTransform.Place(Anchors.TopLeft, 100, -100, 300, 400);
            var group = v.scroll.content.gameObject.AddComponent<VerticalLayoutGroup>();
            // Lets the content grow to the sum of its rows, 20 x 50 = 1000; the scroll range is
            // derived from that height.
            group.fitContentHeight = true;
            for (int i = 0; i < 20; i++)
            {
                string name = "Row" + i;
                var b = UIFactory.CreateButton(v.scroll.content.transform, name, name, () => v.clicks.Add(name));
                b.rectTransform.sizeDelta = new Vector2(0, 50);
                v.rows.Add(b);
            }
        });
        // Attached after the build, so the log holds only changes raised from here on.
        v.scroll.onValueChanged.AddListener(v.changes.Add);
        return v;
    }

    [Fact]
    public void Starts_at_the_top_and_the_wheel_moves_it_down_clamped()
    {
        var v = Make();
        using var _ = v.ui;
        Assert.Equal(new Vector2(0, 1), v.scroll.normalizedPosition);
        Assert.Equal(1000f, v.scroll.content.rect.height, 2);

        v.ui.Scroll(new Vector2(250, 300), 1);   // up, already at the top
        Assert.Empty(v.changes);

        v.ui.Scroll(new Vector2(250, 300), -3);  // down by 3 x 40
        Assert.Equal(1 - 120f / 600f, v.scroll.verticalNormalizedPosition, 4);
        // Row2 starts at 100 + 2 x 50 = 200, and window y grows downwards, so scrolling down by
        // 120 brings it to 80.
        Assert.Equal(200f - 120f, v.rows[2].rectTransform.screenRect.y, 2);
        Assert.Single(v.changes);

        // Asks for 4000 px with only 480 left, so the view stops at the end and the last row's
        // bottom meets the view's bottom at 500.
        v.ui.Scroll(new Vector2(250, 300), -100);
        Assert.Equal(0f, v.scroll.verticalNormalizedPosition, 4);
        Assert.Equal(500f - 50f, v.rows[19].rectTransform.screenRect.y, 2);
        Assert.Equal(new[] { 0.8f, 0f }, v.changes.Select(c => MathF.Round(c.Y, 4)));
    }

    [Fact]
    public void Drag_from_a_button_scrolls_and_cancels_its_click()
    {
        var v = Make();
        using var _ = v.ui;

        // Row6 spans 400..450 in the window, so 425 is its middle. The content moves the full 150
        // px, with nothing lost to the distance that tells a drag from a click.
        v.ui.Drag(new Vector2(250, 425), new Vector2(250, 275));   // starts on Row6, 150 px up

        Assert.Empty(v.clicks);
        Assert.Equal(1 - 150f / 600f, v.scroll.verticalNormalizedPosition, 3);
        Assert.False(v.rows[6].isPointerDown);

        // Pulls 800 px down when only 150 are scrolled.
        v.ui.Drag(new Vector2(250, 200), new Vector2(250, 1000));  // far down: back to the top, clamped
        Assert.Equal(1f, v.scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_small_wobble_still_clicks()
    {
        var v = Make();
        using var _ = v.ui;
        // Moves 3 px across and 4 px down, 5 px in all, which is too short to count as a drag: the
        // click goes through and the content stays put.
        v.ui.Drag(new Vector2(250, 125), new Vector2(253, 129), 2);
        Assert.Equal(new[] { "Row0" }, v.clicks);
        Assert.Equal(1f, v.scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Setting_the_position_from_code_moves_the_content_and_reports_it()
    {
        var v = Make();
        using var _ = v.ui;
        v.scroll.normalizedPosition = new Vector2(0, 0.5f);
        // Half of the 600 hidden px lies above the view, so Row0 sits at 100 - 300 = -200.
        Assert.Equal(100f - 300f, v.rows[0].rectTransform.screenRect.y, 2);
        Assert.Equal(new[] { 0.5f }, v.changes.Select(c => c.Y));
    }

    [Fact]
    public void Content_outside_the_viewport_cannot_be_hit_or_seen()
    {
        var v = Make();
        using var _ = v.ui;
        // Row8 spans 500..550 in the window: below the view, which ends at 500.
        Assert.Equal(500f, v.rows[8].rectTransform.screenRect.y, 2);
        v.ui.Click(new Vector2(250, 520));
        Assert.Empty(v.clicks);
        Assert.Null(EventSystem.current.Raycast(new Vector2(250, 520)));

        var list = new UIDrawList();
        UIRenderer.Collect(v.ui.scene, list);
        var view = v.scroll.viewport.screenRect;
        var labels = list.commands.Where(c => c.kind == UIDrawKind.Text).Select(c => c.text).ToList();
        // 400 / 50 = 8 rows fit, Row0 to Row7. Row8 only touches the lower edge at 500 and sends
        // no label.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Row" + i), labels);
        Assert.All(list.commands.Where(c => c.kind == UIDrawKind.Text), c => Assert.Equal(view, c.clip));
    }

    [Fact]
    public void Shrinking_content_is_clamped_and_reported()
    {
        var v = Make();
        using var _ = v.ui;
        v.scroll.normalizedPosition = new Vector2(0, 0);
        v.changes.Clear();

        // The position was 0 and stays 0 although the content shifts to keep its end at the view's
        // bottom. The normalized value has not changed, so no event is due.
        for (int i = 10; i < 20; i++) v.rows[i].gameObject.SetActive(false);   // 500 tall now, 100 hidden
        v.ui.Step();

        Assert.Equal(0f, v.scroll.verticalNormalizedPosition, 4);
        Assert.Equal(500f - 50f, v.rows[9].rectTransform.screenRect.y, 2);
        Assert.Empty(v.changes);

        // Two rows make 100 in a view of 400. With nothing to scroll the position reads 1, which
        // differs from the 0 before and so is reported once.
        for (int i = 2; i < 10; i++) v.rows[i].gameObject.SetActive(false);    // fits now
        v.ui.Step(2); // seen by this frame's layout, reported by the next frame
        Assert.Equal(1f, v.scroll.verticalNormalizedPosition, 4);
        Assert.Equal(100f, v.rows[0].rectTransform.screenRect.y, 2);
        Assert.Equal(new[] { 1f }, v.changes.Select(c => c.Y));
    }
}
