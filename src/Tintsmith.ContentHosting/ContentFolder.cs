namespace Tintsmith.ContentHosting;

/// <summary>Where the content folder that ships with the app is.</summary>
public static class ContentFolder
{
    /// <summary>"assets/content" next to the program, or in the nearest folder above it (a build tree).</summary>
    public static string Shipped()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets", "content");
    }
}
