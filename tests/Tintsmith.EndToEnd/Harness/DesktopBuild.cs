using System.Reflection;

namespace Tintsmith.EndToEnd.Harness;

/// <summary>Where the built desktop app is: its own output folder, built by the project reference.</summary>
public static class DesktopBuild
{
    public const string AssemblyFile = "Tintsmith.Desktop.dll";

    static readonly Lazy<string> dll = new(Locate);

    public static string Dll => dll.Value;

    /// <summary>The dotnet host that runs the tests, so the app runs on the same runtime.</summary>
    public static string DotnetHost
    {
        get
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
        }
    }

    static string Locate()
    {
        var configuration = typeof(DesktopBuild).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var tried = new List<string>();

        // The app's own output has its deps.json, so raylib's native library is found under runtimes/.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Tintsmith.slnx"))) continue;
            var candidate = Path.Combine(dir.FullName, "src", "Tintsmith.Desktop", "bin", configuration, "net10.0", AssemblyFile);
            tried.Add(candidate);
            if (IsRunnable(candidate)) return candidate;
            break;
        }

        var beside = Path.Combine(AppContext.BaseDirectory, AssemblyFile);
        tried.Add(beside);
        if (IsRunnable(beside)) return beside;

        throw new FileNotFoundException("the desktop app is not built; looked at:\n  " + string.Join("\n  ", tried));
    }

    static bool IsRunnable(string dllPath)
        => File.Exists(dllPath)
           && File.Exists(Path.ChangeExtension(dllPath, ".runtimeconfig.json"))
           && File.Exists(Path.ChangeExtension(dllPath, ".deps.json"));
}
