namespace Tintsmith;

/// <summary>
/// Turns a build's page address into one the desktop can open: a web or mail address stays as
/// it is, a page shipped in "docs/" becomes a file address inside the install folder.
/// </summary>
public static class AppPages
{
    public const string Folder = "docs";

    /// <summary>The install folder, where "assets/" and "docs/" are copied next to the program.</summary>
    public static string InstallFolder = AppContext.BaseDirectory;

    public static string PagesFolder => Path.Combine(InstallFolder, Folder);

    public static string Resolve(string address)
    {
        if (address == null || !address.StartsWith(Folder + "/", StringComparison.Ordinal)) return address;
        return new Uri(Path.GetFullPath(Path.Combine(InstallFolder, address))).AbsoluteUri;
    }
}
