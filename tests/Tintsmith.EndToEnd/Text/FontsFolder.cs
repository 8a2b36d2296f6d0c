namespace Tintsmith.EndToEnd.Text;

/// <summary>Finds the repo's assets/fonts by walking up from the test output folder.</summary>
internal static class FontsFolder
{
    public static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No assets/fonts above {AppContext.BaseDirectory}");
    }
}
