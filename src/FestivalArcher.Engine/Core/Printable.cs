using System.Buffers;
using System.Globalization;

namespace FestivalArcher.Engine;

/// <summary>
/// Outside text (file contents, paths, addresses) made safe to log or show: every control
/// character and line or paragraph separator is written out visibly, as \n, \0 or \u0085, so
/// one piece of text can never start a line of its own.
/// </summary>
public static class Printable
{
    // C0, DEL, C1 and the two Unicode separators
    static readonly SearchValues<char> Escaped = SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f"
        + "\u007f\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008a\u008b\u008c\u008d\u008e\u008f"
        + "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009a\u009b\u009c\u009d\u009e\u009f"
        + "\u2028\u2029");

    /// <summary>The text itself when nothing in it needs escaping (no copy is made), else the escaped copy.</summary>
    public static string Escape(string text)
    {
        int first = text.AsSpan().IndexOfAny(Escaped);
        if (first < 0) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        b.Append(text, 0, first);
        foreach (char c in text.AsSpan(first))
        {
            if (!Escaped.Contains(c)) { b.Append(c); continue; }
            switch (c)
            {
                case '\0': b.Append("\\0"); break;
                case '\t': b.Append("\\t"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                default: b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return b.ToString();
    }
}
