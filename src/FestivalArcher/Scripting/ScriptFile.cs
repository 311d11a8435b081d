using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace FestivalArcher.Scripting;

/// <summary>The script file named by --script, read before either host builds anything.</summary>
public static class ScriptFile
{
    /// <summary>The script file is missing or unreadable (sysexits' "no input").</summary>
    public const int ExitNoInput = 66;

    /// <summary>The file is far larger than any script: refused like a bad flag.</summary>
    public const int ExitTooLarge = 2;

    /// <summary>A script is a few kilobytes; anything past this is not one.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The whole file, or false with the reason written to <paramref name="error"/>.</summary>
    public static bool TryRead(string path, TextWriter error, [NotNullWhen(true)] out string? text) => TryRead(path, error, out text, out _);

    /// <summary>
    /// As <see cref="TryRead(string, TextWriter, out string?)"/>, with the exit code to end on when it fails.
    /// Reads at most <see cref="MaxBytes"/> and one more, never asking the length first: a pipe or
    /// a device such as /dev/zero has none.
    /// </summary>
    public static bool TryRead(string path, TextWriter error, [NotNullWhen(true)] out string? text, out int exitCode)
    {
        text = null;
        exitCode = ExitNoInput;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var bytes = new byte[MaxBytes + 1];
            int n = 0, read;
            while (n < bytes.Length && (read = stream.Read(bytes, n, bytes.Length - n)) > 0) n += read;
            if (n > MaxBytes)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the script '{path}' is larger than {MaxBytes / (1024 * 1024)} MB: not a script"));
                exitCode = ExitTooLarge;
                return false;
            }
            // an editor's byte-order mark is no part of the first command
            int bom = n >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = new UTF8Encoding(false).GetString(bytes, bom, n - bom);
            exitCode = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"cannot read the script '{path}': {e.Message}");
            return false;
        }
    }
}
