namespace FestivalArcher.Engine;

/// <summary>One line of a wrapped text: where it starts in the text and how many characters it holds.</summary>
public readonly record struct TextLine(int Start, int Length);

/// <summary>
/// Breaks a text into lines no wider than a width. The host knows the font, so it passes the
/// measure; the breaking is the engine's, so every host wraps alike and it can be tested here.
/// </summary>
public static class TextWrap
{
    /// <summary>Measures the width of <c>text[start..start+length]</c>.</summary>
    public delegate float Measure(string text, int start, int length);

    /// <summary>
    /// Fill <paramref name="lines"/> with the text broken at spaces so each line fits
    /// <paramref name="width"/>; a line break always breaks, a word wider than the width is cut
    /// where it stops fitting. Spaces at a break are dropped.
    /// </summary>
    public static void Wrap(string text, float width, Measure measure, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            Paragraph(text, paragraph, end, width, measure, lines);
            paragraph = end + 1;
        }
    }

    static void Paragraph(string text, int from, int end, float width, Measure measure, List<TextLine> lines)
    {
        int start = from;
        if (start >= end)
        {
            lines.Add(new TextLine(start, 0)); // an empty line keeps its place
            return;
        }
        while (start < end)
        {
            // the longest run of whole words from start that fits
            int lineEnd = -1, i = start;
            while (true)
            {
                int wordEnd = WordEnd(text, i, end);
                if (measure(text, start, wordEnd - start) > width) break;
                lineEnd = wordEnd;
                if (wordEnd >= end) break;
                i = wordEnd + 1;
            }
            if (lineEnd < 0)
            {
                // one word wider than the line: cut it where it stops fitting, one character at least
                int wordEnd = WordEnd(text, start, end);
                lineEnd = start + 1;
                while (lineEnd < wordEnd && measure(text, start, lineEnd + 1 - start) <= width) lineEnd++;
            }
            int trimmed = lineEnd;
            while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
            lines.Add(new TextLine(start, trimmed - start));
            start = lineEnd;
            while (start < end && text[start] == ' ') start++;
        }
    }

    static int WordEnd(string text, int i, int end)
    {
        while (i < end && text[i] != ' ') i++;
        return i;
    }
}
