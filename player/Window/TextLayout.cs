using System.Text;

namespace Quillmere.Player.Window;

internal static class TextLayout
{
    /// <summary>More than any screen can show, and little enough to draw in a frame.</summary>
    private const int LongestText = 8000;

    private const string NeverStartALine = "，。、；：？！）》」』】”’…,.;:?!)%";
    private const string NeverEndALine = "（《「『【“‘(";

    /// <summary>Replaces half surrogate pairs, which make the font library throw, and control characters.</summary>
    public static string Drawable(string text)
    {
        var safe = new StringBuilder();
        foreach (var rune in text.AsSpan(0, Math.Min(text.Length, LongestText)).EnumerateRunes())
        {
            safe.Append(Rune.IsControl(rune) && rune.Value != '\n' ? new Rune(' ') : rune);
        }

        return safe.ToString();
    }

    /// <summary>Breaks English and Korean at spaces, Chinese between characters, and a word only when no line could hold it.</summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in Drawable(text).Split('\n'))
        {
            var start = 0;
            do
            {
                var end = EndOfLine(paragraph, start, width, measure);
                lines.Add(paragraph[start..end].TrimEnd(' '));
                start = end;
            }
            while (start < paragraph.Length);
        }

        return lines;
    }

    private static int EndOfLine(string text, int start, float width, Func<string, float> measure)
    {
        int? lastBreak = null;
        for (int at = start, next; at < text.Length; at = next)
        {
            next = at + (char.IsHighSurrogate(text[at]) ? 2 : 1);
            if (at > start && text[at] != ' ')
            {
                lastBreak = MayBreak(text[at - 1], text[at]) ? at : lastBreak;
                if (measure(text[start..next]) > width)
                {
                    return lastBreak ?? at;
                }
            }
        }

        return text.Length;
    }

    private static bool MayBreak(char before, char after) =>
        (before == ' ' || IsChinese(before) || IsChinese(after)) && !NeverStartALine.Contains(after) && !NeverEndALine.Contains(before);

    private static bool IsChinese(char character) => character is (>= '\u2E80' and <= '\u9FFF') or (>= '\uFF00' and <= '\uFFEF');
}
