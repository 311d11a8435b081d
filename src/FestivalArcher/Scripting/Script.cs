using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Scripting;

/// <summary>
/// A parsed script: one command per line; blank lines and lines whose first non-blank
/// character is <c>#</c> are skipped (a <c>#</c> later in a line is part of it, so a text
/// value may hold one). Trailing blanks are trimmed, so a text value cannot end in one.
/// </summary>
public sealed class Script
{
    Script(List<ScriptLine> lines) => Lines = lines;

    /// <summary>The command lines, in order (comments and blank lines are left out).</summary>
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>True when some line could not be parsed; such a script is not run at all.</summary>
    public bool HasErrors
    {
        get
        {
            foreach (var l in Lines) if (l.Error != null) return true;
            return false;
        }
    }

    /// <summary>Parsing stops at this many bad lines: past them it is not a script (a binary file, say).</summary>
    public const int MaxBadLines = 10;

    /// <summary>A bad line is echoed at most this long.</summary>
    const int ShownChars = 60;

    /// <summary>True when parsing stopped at <see cref="MaxBadLines"/> with more of the file left.</summary>
    public bool StoppedEarly { get; private init; }

    public static Script Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var raw = text.Split('\n');
        int bad = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            var line = raw[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (bad == MaxBadLines) return new Script(lines) { StoppedEarly = true };
            var command = ScriptParser.ParseCommand(line, out var error);
            if (error != null) bad++;
            // a bad line's error quotes the line: both are cut short and made printable
            lines.Add(error == null ? new ScriptLine(i + 1, line, command, null) : new ScriptLine(i + 1, Printable(line, ShownChars), command, Printable(error, 2 * ShownChars)));
        }
        return new Script(lines);
    }

    // what a bad line shows of itself: short, and nothing that would upset a terminal
    static string Printable(string line, int max)
    {
        var shown = line.Length > max ? line[..max] + "..." : line;
        return string.Create(shown.Length, shown, static (span, from) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(from[i]) || char.IsSurrogate(from[i]) || from[i] == '\uFFFD' ? '?' : from[i];
        });
    }
}

/// <summary>One command line: its number in the file, its text, and the command or why it did not parse.</summary>
public sealed record ScriptLine(int Number, string Text, ScriptCommand? Command, string? Error);

public abstract record ScriptCommand;

/// <summary><c>press ID</c> (Seconds 0) or <c>hold ID SECONDS</c>, by a pointer (0 unless <c>pointer N</c> follows).</summary>
public sealed record PressCommand(string Id, float Seconds, bool Hold, int Pointer = 0) : ScriptCommand;

public enum KeyMode { Tap, Down, Up, Hold }

/// <summary><c>key NAME</c> (Tap), <c>key-down</c>, <c>key-up</c> or <c>hold-key NAME SECONDS</c>.</summary>
public sealed record KeyCommand(Key Key, KeyMode Mode = KeyMode.Tap, float Seconds = 0) : ScriptCommand;

public sealed record PointerCommand(Vector2 At, int Pointer = 0) : ScriptCommand;

/// <summary><c>pointer-down X Y</c> (At set) or <c>pointer-up</c>: the pointer stays so across the lines that follow.</summary>
public sealed record PointerButtonCommand(Vector2? At, int Pointer = 0) : ScriptCommand;

public sealed record DragCommand(Vector2 From, Vector2 To, float Seconds, int Pointer = 0) : ScriptCommand;

public sealed record WaitCommand(float Seconds) : ScriptCommand;

/// <summary><c>look YAW PITCH</c>: the view turned by those degrees (right and up positive) in one frame.</summary>
public sealed record LookCommand(Vector2 Degrees) : ScriptCommand;

public sealed record ExpectCommand(ScriptCondition Condition) : ScriptCommand;

public sealed record WaitUntilCommand(ScriptCondition Condition, float Timeout) : ScriptCommand;

public sealed record ScreenshotCommand(string File) : ScriptCommand;

public enum ConditionKind { Shown, Hidden, Active, Inactive, Text, Stored, Count, Log }

/// <summary>
/// What an <c>expect</c> checks. Subject is the id, path, key, tag or log text;
/// Value the expected text; Number the expected stored value or count.
/// </summary>
public sealed record ScriptCondition(ConditionKind Kind, string Subject, string Value = "", int Number = 0);

static class ScriptParser
{
    /// <summary>Longest wait a line may ask for; beyond it a typo would hang the run.</summary>
    public const float MaxSeconds = 24 * 60 * 60;

    public static ScriptCommand? ParseCommand(string line, out string? error)
    {
        var t = Tokenize(line);
        string name = Token(line, t, 0);
        error = null;
        // a trailing "pointer N" picks the finger of a press, hold, drag or pointer move
        int pointer = 0;
        if (name is "press" or "hold" or "drag" or "pointer" or "pointer-down" or "pointer-up"
            && t.Count >= 3 && Token(line, t, t.Count - 2) == "pointer")
        {
            if (!PointerId(Token(line, t, t.Count - 1), out pointer, out error)) return null;
            t.RemoveRange(t.Count - 2, 2);
        }
        switch (name)
        {
            case "press":
                if (!Arity(line, t, 1, "ID [pointer N]", out error)) return null;
                return new PressCommand(Token(line, t, 1), 0, false, pointer);
            case "hold":
                if (!Arity(line, t, 2, "ID SECONDS [pointer N]", out error)) return null;
                if (!Seconds(Token(line, t, 2), out var hs, out error)) return null;
                return new PressCommand(Token(line, t, 1), hs, true, pointer);
            case "key":
            case "key-down":
            case "key-up":
            case "hold-key":
            {
                bool timed = name == "hold-key";
                if (!Arity(line, t, timed ? 2 : 1, timed ? "NAME SECONDS" : "NAME", out error)) return null;
                if (!TryKey(Token(line, t, 1), out var key)) { error = $"unknown key '{Token(line, t, 1)}' (names like Space, Enter, Escape, A, D1, F3)"; return null; }
                float ks = 0;
                if (timed && !Seconds(Token(line, t, 2), out ks, out error)) return null;
                var mode = name switch { "key-down" => KeyMode.Down, "key-up" => KeyMode.Up, "hold-key" => KeyMode.Hold, _ => KeyMode.Tap };
                return new KeyCommand(key, mode, ks);
            }
            case "pointer":
            case "pointer-down":
                if (!Arity(line, t, 2, "X Y [pointer N]", out error)) return null;
                if (!Coordinate(Token(line, t, 1), out var px, out error) || !Coordinate(Token(line, t, 2), out var py, out error)) return null;
                return name == "pointer" ? new PointerCommand(new Vector2(px, py), pointer) : new PointerButtonCommand(new Vector2(px, py), pointer);
            case "pointer-up":
                if (!Arity(line, t, 0, "[pointer N]", out error)) return null;
                return new PointerButtonCommand(null, pointer);
            case "drag":
            {
                if (!Arity(line, t, 5, "X1 Y1 X2 Y2 SECONDS [pointer N]", out error)) return null;
                if (!Coordinate(Token(line, t, 1), out var x1, out error) || !Coordinate(Token(line, t, 2), out var y1, out error)
                    || !Coordinate(Token(line, t, 3), out var x2, out error) || !Coordinate(Token(line, t, 4), out var y2, out error)
                    || !Seconds(Token(line, t, 5), out var ds, out error)) return null;
                return new DragCommand(new Vector2(x1, y1), new Vector2(x2, y2), ds, pointer);
            }
            case "look":
            {
                if (!Arity(line, t, 2, "YAW PITCH (degrees)", out error)) return null;
                if (!Degrees(Token(line, t, 1), out var yaw, out error) || !Degrees(Token(line, t, 2), out var pitch, out error)) return null;
                return new LookCommand(new Vector2(yaw, pitch));
            }
            case "wait":
                if (!Arity(line, t, 1, "SECONDS", out error)) return null;
                if (!Seconds(Token(line, t, 1), out var ws, out error)) return null;
                return new WaitCommand(ws);
            case "expect":
            {
                var c = ParseCondition(Rest(line, t, 1), out error);
                return c == null ? null : new ExpectCommand(c);
            }
            case "wait-until":
            {
                // the timeout is the last word; everything before it is the condition, "expect" optional
                if (t.Count < 3) { error = "wait-until needs a CONDITION and a TIMEOUT"; return null; }
                if (!Seconds(Token(line, t, t.Count - 1), out var timeout, out error)) return null;
                string cond = line[t[1].Start..(t[^2].Start + t[^2].Length)];
                if (cond.StartsWith("expect ", StringComparison.Ordinal)) cond = cond[7..].TrimStart();
                var c = ParseCondition(cond, out error);
                return c == null ? null : new WaitUntilCommand(c, timeout);
            }
            case "screenshot":
                if (t.Count < 2) { error = "missing FILE"; return null; }
                return new ScreenshotCommand(Rest(line, t, 1));
            default:
                error = $"unknown command '{name}'";
                return null;
        }
    }

    public static ScriptCondition? ParseCondition(string text, out string? error)
    {
        var t = Tokenize(text);
        error = null;
        if (t.Count == 0) { error = "missing condition (shown, hidden, active, inactive, text, stored, count, log)"; return null; }
        string kind = Token(text, t, 0);
        switch (kind)
        {
            case "shown":
            case "hidden":
                if (!Arity(text, t, 1, "ID", out error)) return null;
                return new ScriptCondition(kind == "shown" ? ConditionKind.Shown : ConditionKind.Hidden, Token(text, t, 1));
            case "active":
            case "inactive":
                // object names may hold spaces: the path is the rest of the line
                if (t.Count < 2) { error = "missing PATH"; return null; }
                return new ScriptCondition(kind == "active" ? ConditionKind.Active : ConditionKind.Inactive, Rest(text, t, 1));
            case "text":
                if (t.Count < 2) { error = "missing ID"; return null; }
                if (t.Count < 3) { error = "missing VALUE"; return null; }
                return new ScriptCondition(ConditionKind.Text, Token(text, t, 1), Rest(text, t, 2));
            case "stored":
            case "count":
            {
                string what = kind == "stored" ? "KEY VALUE" : "TAG N";
                if (t.Count < 3) { error = $"expect {kind} needs {what}"; return null; }
                string subject = text[t[1].Start..(t[^2].Start + t[^2].Length)];
                string num = Token(text, t, t.Count - 1);
                if (!int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                { error = $"'{num}' is not a whole number"; return null; }
                if (kind == "count" && n < 0) { error = $"a count cannot be negative ({n})"; return null; }
                return new ScriptCondition(kind == "stored" ? ConditionKind.Stored : ConditionKind.Count, subject, "", n);
            }
            case "log":
                if (t.Count < 2) { error = "missing TEXT"; return null; }
                return new ScriptCondition(ConditionKind.Log, Rest(text, t, 1));
            default:
                error = $"unknown condition '{kind}' (shown, hidden, active, inactive, text, stored, count, log)";
                return null;
        }
    }

    /// <summary>A key by its engine name, any case; numbers, None and combinations are refused.</summary>
    public static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var ch in name) if (!char.IsAsciiLetterOrDigit(ch)) return false;
        return Enum.TryParse(name, true, out key) && key is not Key.None and not Key.Count && Enum.IsDefined(key);
    }

    static bool Arity(string line, List<(int Start, int Length)> t, int args, string usage, out string? error)
    {
        error = null;
        if (t.Count - 1 < args) error = $"missing argument: {Token(line, t, 0)} {usage}";
        else if (t.Count - 1 > args) error = $"unexpected '{Token(line, t, args + 1)}' after {Token(line, t, 0)} {usage}";
        return error == null;
    }

    static bool Seconds(string s, out float value, out string? error)
    {
        error = null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            error = $"'{s}' is not a number of seconds";
        else if (value < 0 || value > MaxSeconds)
            error = $"seconds must be between 0 and {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, got {s}";
        return error == null;
    }

    /// <summary>A turn in degrees, at most a whole turn either way.</summary>
    static bool Degrees(string s, out float value, out string? error)
    {
        error = null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            error = $"'{s}' is not a number of degrees";
        else if (MathF.Abs(value) > 360)
            error = $"a turn is at most 360 degrees either way, got {s}";
        return error == null;
    }

    static bool PointerId(string s, out int value, out string? error)
    {
        error = null;
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value >= InputState.MaxPointers)
            error = $"'{s}' is not a pointer (0 to {(InputState.MaxPointers - 1).ToString(CultureInfo.InvariantCulture)})";
        return error == null;
    }

    static bool Coordinate(string s, out float value, out string? error)
    {
        error = null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            error = $"'{s}' is not a number";
        return error == null;
    }

    static List<(int Start, int Length)> Tokenize(string s)
    {
        var list = new List<(int, int)>();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            int start = i;
            while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
            if (i > start) list.Add((start, i - start));
        }
        return list;
    }

    static string Token(string s, List<(int Start, int Length)> t, int i) => i < t.Count ? s.Substring(t[i].Start, t[i].Length) : "";

    static string Rest(string s, List<(int Start, int Length)> t, int i) => i < t.Count ? s[t[i].Start..].TrimEnd() : "";
}
