namespace Tintsmith.Desktop.Text;

/// <summary>
/// Size of one line of text in pixels. Width is the pen advance; Height is the
/// family's line height (the same for every string of that family and size, so
/// labels line up); Ascent is the distance from the top of the line to the baseline.
/// </summary>
public readonly record struct TextMetrics(float Width, float Height, float Ascent);
