using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

/// <summary>A fresh headless host per test, with its own data folder and an empty journal.</summary>
public abstract class SceneTest : IDisposable
{
    protected readonly string dataDir;
    protected readonly HeadlessHost host;
    protected Scene scene => host.scene;

    protected SceneTest()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Debug.toStandardError = false;
        Debug.ClearRecent();
        Journal.Clear();
        host = new HeadlessHost(dataDir);
        // Each frame opens with a marker, so a test can tell which frame a call landed in.
        scene.inputSteps.Add(() => Journal.Add($"frame {Time.frameCount}"));
    }

    /// <summary>The journal lines of one frame, without its marker.</summary>
    protected static List<string> FrameLines(int frame)
    {
        var lines = Journal.Lines;
        int start = lines.IndexOf($"frame {frame}");
        Assert.True(start >= 0, $"frame {frame} never ran");
        var end = lines.IndexOf($"frame {frame + 1}");
        if (end < 0) end = lines.Count;
        return lines.GetRange(start + 1, end - start - 1);
    }

    protected static bool LogHas(string text) => Debug.RecentLines().Any(l => l.Contains(text));

    public virtual void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
