using System.Text.Json;
using Tintsmith.Engine;
using Tintsmith.Engine.Geometry;

namespace Tintsmith;

/// <summary>
/// The paint atlas of a model that paints through one, kept beside its painting
/// ("Paintings/&lt;model&gt;/atlas.json"): the kept painting was made on that layout, so a model
/// loaded again is laid out the same way even if the packing has changed since, and a saved skin
/// can be mapped back to the model's own UVs island by island.
/// </summary>
public static class AtlasFiles
{
    public const string FileName = "atlas.json";
    // A layout is a few hundred bytes per island; anything this large is not one.
    const long MaxBytes = 16L << 20;

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>Folder the paintings are kept in; set by the model stage as it starts. Read by the workers that make model records.</summary>
    public static volatile string root;

    public static string PathOf(string folder, string model) => Path.Combine(folder, PaintingKeeper.SafeName(model), FileName);

    /// <summary>The layout kept for a model, or null (none, or one that cannot be read: it is logged and a fresh layout is made).</summary>
    public static AtlasLayout Read(string model) => Read(root, model);

    public static AtlasLayout Read(string folder, string model)
    {
        if (folder == null || string.IsNullOrEmpty(model)) return null;
        var path = PathOf(folder, model);
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes >> 20} MiB");
            var layout = JsonSerializer.Deserialize<AtlasLayout>(file, Options);
            return layout?.islands == null ? null : layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Debug.LogWarning($"the kept atlas {path} cannot be read ({e.Message}); the model is laid out afresh");
            return null;
        }
    }

    /// <summary>Writes a model's layout beside its painting, through a temporary file (on a worker: it may be large).</summary>
    public static Task Write(string folder, string model, AtlasLayout layout) => WriteFile(PathOf(folder, model), layout);

    /// <summary>Writes a layout to a file (unless it holds that layout already), on a worker.</summary>
    public static Task WriteFile(string path, AtlasLayout layout)
    {
        return Task.Run(() =>
        {
            try
            {
                var bytes = JsonSerializer.SerializeToUtf8Bytes(layout, Options);
                if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.Replace(path, bytes, flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"the paint atlas could not be kept in {path}: {e.Message}");
            }
        });
    }
}
