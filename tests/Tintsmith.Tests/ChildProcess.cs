using System.Diagnostics;
using Tintsmith.Engine;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Tests;

/// <summary>
/// This assembly run as a child process (<c>dotnet Tintsmith.Tests.dll ROLE ARGS</c>), for the
/// tests where killing a process at a random point is the point.
/// </summary>
public static class ChildProcess
{
    public const string Ready = "ready";

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["settings-first-saves", var dir]:
                FirstSavesForEver(dir);
                return 0;
            case ["painting-saves", var dir]:
                PaintAndSaveForEver(dir);
                return 0;
            default:
                Console.Error.WriteLine("usage: Tintsmith.Tests settings-first-saves|painting-saves DIR");
                return 2;
        }
    }

    /// <summary>Starts a role; its standard output is redirected so the test can wait for <see cref="Ready"/>.</summary>
    public static Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi);
    }

    /// <summary>Loads a fresh folder (which writes the defaults), then deletes the file and saves it anew until killed.</summary>
    static void FirstSavesForEver(string dir)
    {
        Debug.toStandardError = false;
        using var host = new HeadlessHost(dir);
        SaveDataController store = null;
        host.scene.Build(() => store = new GameObject("Settings").AddComponent<SaveDataController>());
        host.Step();
        Console.WriteLine(Ready);
        Console.Out.Flush();
        while (true)
        {
            File.Delete(store.SaveDataPath);
            store.Save(); // the first save of a missing file: the defaults
            store.Save(); // then the record in memory, the same defaults
        }
    }

    /// <summary>The colour of painting number <paramref name="n"/>: its number can be read back from any texel.</summary>
    public static Color PaintingColour(int n) => new((n & 255) / 255f, ((n >> 8) & 255) / 255f, 0.5f, 1);

    public static int PaintingNumber(byte[] rgba) => rgba[0] | rgba[1] << 8;

    /// <summary>
    /// Loads the rifle, then paints it one colour after another and keeps each, until killed:
    /// "painted N" once painting N is on the model, "saved N" once it is on disk.
    /// </summary>
    static void PaintAndSaveForEver(string dir)
    {
        using var app = new AppHost(dir, frameSeconds: 0.05f);
        app.ui.ResolutionButtonClick(ResolutionSize.PX256);
        app.Run(0.4f);
        app.UntilPaintReady();
        var keeper = GameManager.instance.keeper;
        while (!keeper.idle) app.Step();
        Console.WriteLine(Ready);
        for (int n = 1; ; n++)
        {
            var target = GameManager.instance.noRenderComponent.paintTarget;
            target.BeginStep();
            Painting.TextureFill.Fill(target, null, PaintingColour(n));
            target.EndStep();
            Console.WriteLine($"painted {n}");
            keeper.SaveNow();
            while (!keeper.idle) app.Step();
            Console.WriteLine($"saved {n}");
        }
    }
}
