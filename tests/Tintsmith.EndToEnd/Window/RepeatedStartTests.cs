using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Start-up has no race that kills the app now and then: two hundred starts, eight at a time
/// (so the machine is busy, as on a loaded desktop), each drawing its first frame and quitting
/// cleanly. A crash shows as a signal's exit status.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RepeatedStartTests
{
    const int Starts = 200, AtOnce = 8;
    readonly XvfbFixture display;

    public RepeatedStartTests(XvfbFixture display) => this.display = display;

    [WindowFact]
    public void Two_hundred_starts_all_draw_their_first_frame_and_exit_cleanly()
    {
        var root = Directory.CreateTempSubdirectory("tintsmith-starts-").FullName;
        var failures = new List<string>();
        try
        {
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Display };
            for (int batch = 0; batch < Starts; batch += AtOnce)
            {
                var runs = new List<(int n, AppProcess app)>();
                for (int n = batch; n < batch + AtOnce && n < Starts; n++)
                {
                    var data = Path.Combine(root, n.ToString());
                    runs.Add((n, AppProcess.Start(["--windowed", "--data-dir", data, "--quit-after", "0"], env)));
                    // A moment apart, as starts from a launcher come: the X server takes its clients one by one.
                    Thread.Sleep(20);
                }
                foreach (var (n, app) in runs)
                {
                    using (app)
                    {
                        int code = app.WaitForExit(TimeSpan.FromSeconds(60));
                        var log = Path.Combine(root, n.ToString(), "tintsmith.log");
                        bool drew = File.Exists(log) && File.ReadAllText(log).Contains("first frame drawn after");
                        if (code != 0 || !drew)
                            failures.Add($"start {n}: exit status {code}{(drew ? "" : ", no first frame")}\n{app.Stderr}");
                    }
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Starts} starts failed:\n" + string.Join("\n", failures.Take(5)));
    }
}
