using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// The models a user opened from their own files, kept in the data folder as one binary glTF
/// each, named after the file, so they run again without the original and without a network.
/// </summary>
public sealed class MyGuns
{
    public const string FolderName = "MyGuns";
    public const string Extension = ".glb";

    public readonly string folder;

    public MyGuns(string dataDirectory) => folder = Path.Combine(dataDirectory, FolderName);

    /// <summary>The kept guns' names, in name order; none when the folder cannot be read.</summary>
    public List<string> Names()
    {
        try
        {
            if (!Directory.Exists(folder)) return new List<string>();
            return Directory.EnumerateFiles(folder, "*" + Extension)
                .Select(Path.GetFileNameWithoutExtension).Where(n => !n.StartsWith('.'))
                .Order(StringComparer.CurrentCultureIgnoreCase).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the folder of your own guns {folder} cannot be read: {e.Message}");
            return new List<string>();
        }
    }

    public string PathOf(string name) => Path.Combine(folder, SkinFileNames.SafeFolderName(name) + Extension);

    /// <summary>A gun's name from its file: the file's name without its extension, made safe for the data folder.</summary>
    public static string NameFor(string modelPath) => SkinFileNames.SafeFolderName(Path.GetFileNameWithoutExtension(modelPath).Trim());

    /// <summary>
    /// Keeps a model's bytes under its name, through a temporary file and a rename. The same
    /// model kept again keeps its name; another model of the same name gets " 2", " 3", ...
    /// </summary>
    public string Keep(string modelPath, byte[] glb)
    {
        Directory.CreateDirectory(folder);
        string baseName = NameFor(modelPath), name = baseName;
        for (int n = 2; File.Exists(PathOf(name)); n++)
        {
            if (SameBytes(PathOf(name), glb)) return name;
            name = $"{baseName} {n}";
        }
        var target = PathOf(name);
        var temporary = Path.Combine(folder, $".{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(temporary, glb);
            File.Move(temporary, target);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        return name;
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }
}
