using System.Diagnostics;

namespace Tintsmith.Bench;

/// <summary>Busy processes beside a benchmark, one core each, as another program at work would be.</summary>
static class CpuLoad
{
    public static IEnumerable<Process> Start(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var p = Process.Start(new ProcessStartInfo("sh", ["-c", "while :; do :; done"]) { UseShellExecute = false });
            if (p != null) yield return p;
        }
    }

    public static void Stop(IEnumerable<Process> processes)
    {
        foreach (var p in processes)
        {
            try { p.Kill(); p.WaitForExit(2000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
