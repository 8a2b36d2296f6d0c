namespace Tintsmith.EndToEnd.Harness;

/// <summary>How <see cref="AppRun"/> starts the app. The defaults give a short run with one screenshot.</summary>
public sealed record AppRunOptions
{
    /// <summary>Seconds of run time before the screenshot; below zero: no screenshot.</summary>
    public double ScreenshotAfter { get; init; } = 1.5;

    /// <summary>
    /// Seconds of run time before the app quits by itself; below zero: it runs until the test
    /// closes it (a ten-minute limit still applies, so an app orphaned by a crashed test host ends).
    /// </summary>
    public double QuitAfter { get; init; } = 2.5;

    /// <summary>Data directory to use; null: a fresh one inside the run's work folder.</summary>
    public string DataDir { get; init; }

    /// <summary>Window size as "WxH"; null: the app's default.</summary>
    public string Size { get; init; }

    public IReadOnlyList<string> ExtraArgs { get; init; } = [];

    public IReadOnlyDictionary<string, string> Environment { get; init; }

    /// <summary>How long the run may take beyond <see cref="QuitAfter"/> before it counts as hung.</summary>
    public TimeSpan Grace { get; init; } = TimeSpan.FromSeconds(45);
}
