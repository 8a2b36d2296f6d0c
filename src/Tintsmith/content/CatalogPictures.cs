using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The catalog entries' pictures among the app's own resources, by path ("pictures/mp-5" is
/// assets/pictures/mp-5.png). A path names a picture only if the app ships it, so a catalog
/// from anywhere reaches no other file. Each load decodes anew and nothing keeps the result:
/// a picture lives only while an entry shows it.
/// </summary>
public static class CatalogPictures
{
    public const string Folder = "pictures";
    const long MaxPictureBytes = 4L << 20;

    static readonly object gate = new();
    static Dictionary<string, string> known;
    static string knownFrom;

    /// <summary>Whether the app ships a picture at the path.</summary>
    public static bool Contains(string path) => FileOf(path) != null;

    /// <summary>A new sprite of the picture, or null when the app ships none at that path (or it cannot be read).</summary>
    public static Sprite Load(string path)
    {
        var file = FileOf(path);
        if (file == null) return null;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxPictureBytes) return null;
            var texture = ImageCodec.Decode(File.ReadAllBytes(file), path);
            return texture == null ? null : Sprite.FromTexture(texture, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"picture \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    static string FileOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (gate)
        {
            // Listed once per assets folder: the shipped pictures do not change while the app runs.
            if (known == null || knownFrom != Application.assetsPath)
            {
                knownFrom = Application.assetsPath;
                known = new Dictionary<string, string>(StringComparer.Ordinal);
                var dir = Path.Combine(knownFrom, Folder);
                if (Directory.Exists(dir))
                    foreach (var f in Directory.EnumerateFiles(dir, "*.png"))
                        known[Folder + "/" + Path.GetFileNameWithoutExtension(f)] = f;
            }
            return known.GetValueOrDefault(path);
        }
    }
}
