using System.Text;

namespace Tintsmith;

/// <summary>
/// Names that become files or folders below the skin directory. A typed name must stay a
/// plain name in the model's folder; a model's name is turned into one.
/// </summary>
public static class SkinFileNames
{
    /// <summary>
    /// Most UTF-8 bytes of a typed name: the file system's 255 leaves room for the extension and
    /// for the temporary name a write goes through first.
    /// </summary>
    public const int MaxNameBytes = 200;

    // Beyond what Linux itself refuses ('/' and NUL): what the other systems a skin is copied to refuse.
    static readonly char[] Refused = { '/', '\\', ':', '*', '?', '"', '<', '>', '|' };

    /// <summary>Why a typed name cannot be used, or null when it can (then used trimmed).</summary>
    public static string Refusal(string typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0) return ScreenTexts.Now(ScreenTexts.NameEmpty);
        if (name.IndexOfAny(['/', '\\']) >= 0) return ScreenTexts.Now(ScreenTexts.NameSeparator);
        if (name.Contains("..", StringComparison.Ordinal)) return ScreenTexts.Now(ScreenTexts.NameDots);
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsSurrogatePair(name, i)) { i++; continue; }
            // A lone half of a surrogate pair has no UTF-8 form: the file would not get the name shown.
            if (char.IsControl(name[i]) || char.IsSurrogate(name[i])) return ScreenTexts.Now(ScreenTexts.NameControl);
        }
        if (name.IndexOfAny(Refused) >= 0) return ScreenTexts.Now(ScreenTexts.NameRefused);
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return ScreenTexts.Now(ScreenTexts.NameTooLong);
        return null;
    }

    /// <summary>
    /// A model's name as a folder name: every character a typed name may not hold becomes '_',
    /// so two dots, separators and control characters never reach the path.
    /// </summary>
    public static string SafeFolderName(string modelName)
    {
        var sb = new StringBuilder();
        foreach (char c in (modelName ?? "").Trim())
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) || Array.IndexOf(Refused, c) >= 0 ? '_' : c);
        var s = sb.ToString();
        while (s.Contains("..", StringComparison.Ordinal)) s = s.Replace("..", "_", StringComparison.Ordinal);
        if (s.Length == 0 || s == ".") s = "model";
        while (Encoding.UTF8.GetByteCount(s) > MaxNameBytes) s = s[..^1];
        return s;
    }
}
