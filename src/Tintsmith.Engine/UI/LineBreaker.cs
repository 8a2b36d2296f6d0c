using System.Text;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Greedy word wrap. Breaks at spaces, and between characters of CJK text (which has
/// no spaces), keeping the common closing marks off the start of a line and opening
/// marks off its end. A single word wider than the limit is split between characters.
/// </summary>
public static class LineBreaker
{
    private const string NoBreakBefore = "、。，．・：；？！ー）」』】〕〉》〙〗ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〜…‥,.!?:;)]}";
    private const string NoBreakAfter = "（「『【〔〈《〘〖([{";

    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
            WrapParagraph(paragraph, maxWidth, measure, lines);
        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var line = new StringBuilder();
        var pendingSpace = "";
        var wrapped = false;

        foreach (var (piece, isSpace) in Segment(paragraph))
        {
            if (isSpace)
            {
                // Indentation survives at the start of a paragraph, never after a wrap.
                if (line.Length > 0) pendingSpace += piece;
                else if (!wrapped) line.Append(piece);
                continue;
            }

            var candidate = line.ToString() + pendingSpace + piece;
            if (measure(candidate) <= maxWidth)
            {
                line.Clear().Append(candidate);
                pendingSpace = "";
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
                pendingSpace = "";
                wrapped = true;
            }

            if (measure(piece) <= maxWidth)
            {
                line.Append(piece);
                continue;
            }

            // Too wide on its own: cut it wherever the next character no longer fits.
            foreach (var rune in piece.EnumerateRunes())
            {
                var r = rune.ToString();
                if (line.Length > 0 && measure(line.ToString() + r) > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    wrapped = true;
                }
                line.Append(r);
            }
        }

        lines.Add(line.ToString());
    }

    /// <summary>Splits a paragraph into unbreakable pieces and runs of spaces.</summary>
    private static List<(string Text, bool IsSpace)> Segment(string paragraph)
    {
        var pieces = new List<(string, bool)>();
        var current = new StringBuilder();
        var currentIsSpace = false;
        var previous = default(Rune);

        foreach (var rune in paragraph.EnumerateRunes())
        {
            var isSpace = IsBreakingSpace(rune);
            var startNew = current.Length > 0
                && (isSpace != currentIsSpace || (!isSpace && CanBreakBetween(previous, rune)));
            if (startNew)
            {
                pieces.Add((current.ToString(), currentIsSpace));
                current.Clear();
            }
            current.Append(rune.ToString());
            currentIsSpace = isSpace;
            previous = rune;
        }

        if (current.Length > 0) pieces.Add((current.ToString(), currentIsSpace));
        return pieces;
    }

    // No-break spaces glue words together on purpose.
    private static bool IsBreakingSpace(Rune r) =>
        Rune.IsWhiteSpace(r) && r.Value != 0x00A0 && r.Value != 0x202F && r.Value != 0x2007;

    private static bool CanBreakBetween(Rune a, Rune b) =>
        (IsCjk(a) || IsCjk(b)) && !Contains(NoBreakBefore, b) && !Contains(NoBreakAfter, a);

    private static bool Contains(string set, Rune r) => r.IsBmp && set.Contains((char)r.Value);

    private static bool IsCjk(Rune r)
    {
        var c = r.Value;
        return (c >= 0x3000 && c <= 0x30FF)     // CJK punctuation, hiragana, katakana
            || (c >= 0x31F0 && c <= 0x31FF)     // katakana extensions
            || (c >= 0x3400 && c <= 0x4DBF)     // ideographs, extension A
            || (c >= 0x4E00 && c <= 0x9FFF)     // unified ideographs
            || (c >= 0xAC00 && c <= 0xD7AF)     // hangul syllables
            || (c >= 0xF900 && c <= 0xFAFF)     // compatibility ideographs
            || (c >= 0xFF00 && c <= 0xFFEF)     // full- and half-width forms
            || (c >= 0x20000 && c <= 0x3FFFF);  // supplementary ideographs
    }
}
