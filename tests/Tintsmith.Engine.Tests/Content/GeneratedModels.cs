using System.Diagnostics;
using SharpGLTF.Schema2;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>
/// Runs the content tool once into a temporary folder, the way a developer regenerates the
/// committed models, and hands the written files to the tests.
/// </summary>
public sealed class GeneratedModels : IDisposable
{
    public static readonly string[] Names = ["ak-47", "mp-5"];

    public string Folder { get; }
    public string RepoRoot { get; }
    readonly Dictionary<string, ModelRoot> _loaded = new();

    public GeneratedModels()
    {
        RepoRoot = FindRepoRoot();
        Folder = Path.Combine(Path.GetTempPath(), "tintsmith-models-" + Guid.NewGuid().ToString("N"));
        RunTool(RepoRoot, Folder);
    }

    public string PathOf(string name) => Path.Combine(Folder, name + ".glb");

    public ModelRoot Load(string name)
    {
        lock (_loaded)
        {
            if (!_loaded.TryGetValue(name, out var model)) _loaded[name] = model = ModelRoot.Load(PathOf(name));
            return model;
        }
    }

    public static void RunTool(string repoRoot, string outDir)
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = repoRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "run", "--project", Path.Combine(repoRoot, "tools", "Tintsmith.Content"), "-c", configuration,
                     "--", "models", "--out", outDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the content tool did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"content tool failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintsmith.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Tintsmith.slnx above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class GeneratedModelsCollection : ICollectionFixture<GeneratedModels>
{
    public const string Name = "generated models";
}
