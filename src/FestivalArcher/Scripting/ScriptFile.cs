using System.Diagnostics.CodeAnalysis;

namespace FestivalArcher.Scripting;

/// <summary>The script file named by --script, read before either host builds anything.</summary>
public static class ScriptFile
{
    /// <summary>The script file is missing or unreadable (sysexits' "no input").</summary>
    public const int ExitNoInput = 66;

    /// <summary>The whole file, or false with the reason written to <paramref name="error"/>.</summary>
    public static bool TryRead(string path, TextWriter error, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"cannot read the script '{path}': {e.Message}");
            text = null;
            return false;
        }
    }
}
