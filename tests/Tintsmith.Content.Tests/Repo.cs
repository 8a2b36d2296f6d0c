namespace Tintsmith.Content.Tests;

public static class Repo
{
    public static readonly string Root = Find();

    public static string Assets => Path.Combine(Root, "assets");

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintsmith.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Tintsmith.slnx above " + AppContext.BaseDirectory);
    }
}
