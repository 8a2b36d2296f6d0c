using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class SliderTests
{
    // The factory slider at (100,100) is 240 wide; its handle travels over 110..330 (220 px).
    static (UIScene ui, Slider s, List<float> log) Make(float min, float max, bool whole, int height = 720)
    {
        var ui = new UIScene(height * 16 / 9, height);
        Slider s = null;
        ui.Build(root =>
        {
            s = UIFactory.CreateSlider(root, "Size", min, max, min, whole);
            s.rectTransform.Place(Anchors.TopLeft, 100, -100, 240, 36);
        });
        var log = new List<float>();
        s.onValueChanged.AddListener(log.Add);
        return (ui, s, log);
    }

    [Theory]
    [InlineData(165f, 2.5f)]
    [InlineData(275f, 7.5f)]
    [InlineData(101f, 0f)]    // on the slider, left of the track: the minimum
    [InlineData(339f, 10f)]   // right of the track: the maximum
    public void Press_on_the_track_sets_the_value(float x, float expected)
    {
        var (ui, s, log) = Make(0, 10, false);
        using var _ = ui;
        s.SetValueWithoutNotify(5);

        ui.Click(new Vector2(x, 118));

        Assert.Equal(expected, s.value, 3);
        Assert.Equal(new[] { expected }, log.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void Drag_follows_the_pointer_clamps_and_places_fill_and_handle()
    {
        var (ui, s, log) = Make(0, 10, false, 1440);
        using var _ = ui;
        // At 2x everything is twice as far: the track runs 220..660 in window pixels.
        ui.Down(new Vector2(220 + 440 * 0.2f, 236));
        Assert.Equal(2f, s.value, 3);
        ui.MoveTo(new Vector2(220 + 440 * 0.6f, 236));
        Assert.Equal(6f, s.value, 3);
        ui.MoveTo(new Vector2(2000, 500)); // off the slider entirely: the drag keeps it
        Assert.Equal(10f, s.value, 3);
        ui.Up(new Vector2(2000, 500));

        Assert.Equal(new[] { 2f, 6f, 10f }, log.Select(v => MathF.Round(v, 3)));
        ui.Step();
        var handle = s.handleRect.screenRect;
        Assert.Equal(660f, handle.center.X, 1);
        var fill = s.fillRect.screenRect;
        Assert.Equal(220f, fill.x, 1);
        Assert.Equal(440f, fill.width, 1);
    }

    [Theory]
    [InlineData(0, 10, false, 4.4f, 4.4f)]
    [InlineData(0, 10, false, 12f, 10f)]
    [InlineData(0, 10, false, -3f, 0f)]
    [InlineData(1, 5, true, 2.6f, 3f)]
    [InlineData(1, 5, true, 0f, 1f)]
    public void Value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        var (ui, s, log) = Make(min, max, whole);
        using var _ = ui;

        s.value = set;
        s.value = set;

        Assert.Equal(expected, s.value, 4);
        Assert.Equal(expected == min ? 0 : 1, log.Count);
    }

    [Fact]
    public void Without_notify_moves_the_handle_silently()
    {
        var (ui, s, log) = Make(0, 10, false);
        using var _ = ui;
        s.SetValueWithoutNotify(5);
        ui.Step();
        Assert.Empty(log);
        Assert.Equal(220f, s.handleRect.screenRect.center.X, 1);
    }

    // A settings slider: 0.1 to 5 in steps of 0.05, its track 220 px over 110..330.
    static (UIScene ui, Slider s, Text shown, List<float> log) Stepped()
    {
        var ui = new UIScene();
        Slider s = null;
        Text shown = null;
        ui.Build(root =>
        {
            s = UIFactory.CreateSlider(root, "Speed", 0.1f, 5f, 1f);
            s.rectTransform.Place(Anchors.TopLeft, 100, -100, 240, 36);
            s.step = 0.05f;
            shown = UIFactory.CreateText(root, "Value", "");
            shown.rectTransform.Place(Anchors.TopLeft, 350, -100, 60, 36);
            s.valueText = shown;
        });
        var log = new List<float>();
        s.onValueChanged.AddListener(log.Add);
        return (ui, s, shown, log);
    }

    [Theory]
    [InlineData(110f, 0.1f)]          // the left end of the track: exactly the minimum
    [InlineData(330f, 5f)]            // the right end: exactly the maximum
    [InlineData(148.5f, 0.95f)]       // 0.9575 by position: the nearest step
    [InlineData(150f, 1f)]            // 0.9909 by position: exactly 1, not 0.991
    [InlineData(220f, 2.55f)]
    public void A_press_lands_on_a_whole_step(float x, float expected)
    {
        var (ui, s, shown, log) = Stepped();
        using var _ = ui;
        ui.Click(new Vector2(x, 118));
        Assert.Equal(expected, s.value);
        Assert.Equal(expected.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), shown.text);
    }

    [Fact]
    public void A_drag_moves_in_whole_steps_and_shows_each_value()
    {
        var (ui, s, shown, log) = Stepped();
        using var _ = ui;
        ui.Drag(new Vector2(110, 118), new Vector2(330, 118), steps: 7);
        Assert.All(log, v => Assert.Equal(v, MathF.Round(v * 20) / 20, 5));
        Assert.Equal(5f, s.value);
        Assert.Equal("5.00", shown.text);
    }

    [Fact]
    public void Arrow_keys_nudge_the_slider_under_the_pointer_or_the_one_pressed_last()
    {
        var (ui, s, shown, log) = Stepped();
        using var _ = ui;
        s.value = 0.988f;
        ui.Key(KeyCode.RightArrow);
        Assert.Equal(0.988f, s.value);        // neither under the pointer nor pressed yet: the keys are someone else's
        ui.MoveTo(new Vector2(200, 118));
        Assert.True(s.isPointerInside, "hover");
        ui.Key(KeyCode.RightArrow);
        Assert.Equal(1.05f, s.value);         // a value between steps goes one step on and onto a step
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.DownArrow);
        Assert.Equal(0.95f, s.value);
        Assert.Equal("0.95", shown.text);

        ui.Click(new Vector2(110, 118));
        ui.MoveTo(new Vector2(700, 500));    // off it, but it was pressed last
        ui.Key(KeyCode.LeftArrow);
        Assert.Equal(0.1f, s.value);          // held at the end
        ui.Key(KeyCode.UpArrow);
        ui.Key(KeyCode.UpArrow);
        Assert.Equal(0.2f, s.value, 5);
    }

    [Theory]
    [InlineData(0.988f, 1f)]
    [InlineData(0.974f, 0.95f)]
    [InlineData(7f, 5f)]
    [InlineData(0f, 0.1f)]
    public void Snapped_rounds_to_the_nearest_step_inside_the_range(float v, float expected)
    {
        var (ui, s, _, _) = Stepped();
        using var __ = ui;
        Assert.Equal(expected, s.Snapped(v));
    }
}
