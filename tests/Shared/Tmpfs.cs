using System.Diagnostics;

namespace FestivalArcher.Tests;

/// <summary>A small tmpfs mounted on a fresh folder while this lives: a real disk that can be filled.</summary>
sealed class Tmpfs : IDisposable
{
    /// <summary>Null where one can be mounted, else why not.</summary>
    public static string? Unavailable => unavailable.Value;

    static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux's tmpfs";
        using var dir = new TempDir();
        var (ok, said) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir.Path);
        if (!ok) return $"mounting a tmpfs was refused ({said}); run as root on a machine that allows mounts to include it";
        Run("umount", dir.Path);
        return null;
    });

    readonly TempDir dir = new();

    public string Path => dir.Path;

    public Tmpfs(int kib)
    {
        var (ok, said) = Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", Path);
        if (!ok)
        {
            dir.Dispose();
            throw new InvalidOperationException($"could not mount a tmpfs on {Path}: {said}");
        }
    }

    /// <summary>A file that takes all the room left but <paramref name="leave"/> bytes.</summary>
    public void Fill(long leave = 0)
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException e) when (e.HResult == 28)
        {
            // ENOSPC: full
        }
        if (leave > 0) filler.SetLength(filler.Length - leave);
    }

    public void Dispose()
    {
        // lazily, if something still holds a file open: the mount must not outlive the test
        var (ok, said) = Run("umount", Path);
        if (!ok && !Run("umount", "-l", Path).Ok) throw new InvalidOperationException($"could not unmount {Path}: {said}");
        dir.Dispose();
    }

    static (bool Ok, string Said) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string said = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            return (p.ExitCode == 0, said.Length > 0 ? said : $"exit code {p.ExitCode}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }
}

/// <summary>A theory whose cases need a <see cref="Tmpfs"/>.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute()
    {
        if (Tmpfs.Unavailable is { } why) Skip = why;
    }
}
