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

    /// <summary>What the first read may fill; the buffer doubles from there up to the limit.</summary>
    const int ChunkBytes = 64 * 1024;

    /// <summary>The whole file, or false with the reason written to <paramref name="error"/>.</summary>
    public static bool TryRead(string path, TextWriter error, [NotNullWhen(true)] out string? text) => TryRead(path, error, out text, out _);

    /// <summary>
    /// As <see cref="TryRead(string, TextWriter, out string?)"/>, with the exit code to end on when it fails.
    /// Reads at most <see cref="MaxBytes"/> and one more, in growing chunks, never asking the length
    /// first: a pipe or a device such as /dev/zero has none.
    /// </summary>
    public static bool TryRead(string path, TextWriter error, [NotNullWhen(true)] out string? text, out int exitCode)
    {
        text = null;
        exitCode = ExitNoInput;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // grown as the file proves long, so a script of a few kilobytes never reserves the limit
            var bytes = new byte[ChunkBytes];
            int n = 0;
            while (true)
            {
                if (n == bytes.Length)
                {
                    if (n > MaxBytes) break;
                    Array.Resize(ref bytes, Math.Min(bytes.Length * 2, MaxBytes + 1));
                }
                int read = stream.Read(bytes, n, bytes.Length - n);
                if (read == 0) break;
                n += read;
            }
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
