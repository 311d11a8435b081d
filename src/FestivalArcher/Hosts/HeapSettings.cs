using System.Runtime.InteropServices;

namespace FestivalArcher.Hosts;

/// <summary>
/// Keeps glibc's allocator from handing memory back to the system every frame. The software
/// renderer frees and takes back tens of megabytes a frame; with the default thresholds glibc
/// trims the heap (and maps big blocks afresh) each time, and the page faults that follow cost
/// more than the drawing. A no-op off Linux and on a libc that is not glibc.
/// </summary>
public static unsafe class HeapSettings
{
    const int MTrimThreshold = -1, MTopPad = -2, MMmapThreshold = -3;

    /// <summary>
    /// Free memory at the top of the heap is kept up to this much before it is trimmed: above
    /// what a frame frees and takes back, well below what the heap holds (more only stays resident).
    /// </summary>
    public const int TrimThreshold = 32 << 20;
    /// <summary>Taken from the system beyond each request, so the heap does not grow in small steps.</summary>
    public const int TopPad = 8 << 20;
    /// <summary>Blocks below this come from the heap rather than their own mapping (glibc's own ceiling).</summary>
    public const int MmapThreshold = 32 << 20;

    /// <summary>Set to 1 to leave glibc's defaults, so what the setting costs in memory can be measured.</summary>
    public const string SkipVariable = "FESTIVAL_ARCHER_DEFAULT_HEAP";

    static int applied; // 0 not yet, 1 set, -1 not possible here
    static delegate* unmanaged<nuint, int> mallocTrim;

    /// <summary>
    /// Hand the heap's free pages back to the system, those between blocks in use too (what the
    /// thresholds leave is the top only). The one-time peaks (a mode's entry, the renderer
    /// building its code for a new draw state) leave tens of megabytes free and resident; a
    /// frame's own churn comes back within the thresholds. False where the settings did not apply.
    /// </summary>
    public static bool GiveBackFree() => applied > 0 && mallocTrim != null && mallocTrim(0) >= 0;

    /// <summary>Set the thresholds once, before the window opens; true when glibc took them.</summary>
    public static bool Apply()
    {
        if (applied != 0) return applied > 0;
        applied = -1;
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable(SkipVariable) == "1") return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        // musl and others have a libc.so.6 stand-in at most, and no gnu_get_libc_version
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)address;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) mallocTrim = (delegate* unmanaged<nuint, int>)trim;
        bool ok = mallopt(MMmapThreshold, MmapThreshold) != 0;
        ok &= mallopt(MTopPad, TopPad) != 0;
        ok &= mallopt(MTrimThreshold, TrimThreshold) != 0;
        applied = ok ? 1 : -1;
        return ok;
    }
}
