using System.Text;

namespace Tintsmith;

/// <summary>
/// A part's shown name, made from its node name: "UpperHandguard" and "upper_handguard" read
/// "Upper handguard", "ACOGSight" reads "ACOG sight", "Mag2" reads "Mag 2". The node name itself
/// stays what the catalog and the files use.
/// </summary>
public static class PartNames
{
    /// <summary>Longest shown name; a node name is untrusted text from a model file.</summary>
    public const int MaxLength = 60;

    public static string Readable(string nodeName)
    {
        var words = Words(nodeName ?? "");
        if (words.Count == 0) return nodeName ?? "";
        var sb = new StringBuilder();
        for (int i = 0; i < words.Count; i++)
        {
            var w = words[i];
            // An acronym keeps its capitals; any other word is written in lower case after the first.
            bool acronym = w.Length > 1 && w.All(c => !char.IsLetter(c) || char.IsUpper(c)) && w.Any(char.IsLetter);
            if (!acronym) w = w.ToLowerInvariant();
            if (i == 0) w = char.ToUpperInvariant(w[0]) + w[1..];
            if (i > 0) sb.Append(' ');
            sb.Append(w);
        }
        var s = sb.ToString();
        return s.Length <= MaxLength ? s : s[..(MaxLength - 1)] + "…";
    }

    static List<string> Words(string name)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        void End() { if (word.Length > 0) { words.Add(word.ToString()); word.Clear(); } }
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c is '_' or '-' or ' ' or '.' || char.IsControl(c)) { End(); continue; }
            if (word.Length > 0)
            {
                char p = word[^1];
                bool next = i + 1 < name.Length && char.IsLower(name[i + 1]);
                if ((char.IsLower(p) && char.IsUpper(c))
                    || (char.IsLetter(p) != char.IsLetter(c) && (char.IsDigit(p) || char.IsDigit(c)))
                    || (char.IsUpper(p) && char.IsUpper(c) && next))
                    End();
            }
            word.Append(c);
        }
        End();
        return words;
    }
}
