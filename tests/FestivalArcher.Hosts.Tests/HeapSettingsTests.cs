using System.Runtime.InteropServices;

namespace FestivalArcher.Hosts.Tests;

public sealed class HeapSettingsTests
{
    static long ResidentBytes() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;

    [Fact]
    public unsafe void Free_pages_left_between_blocks_in_use_go_back_to_the_system_when_asked()
    {
        if (!HeapSettings.Apply())
        {
            Assert.False(HeapSettings.GiveBackFree(), "the hand-back must not run where the settings did not apply");
            return; // not glibc: nothing more to show
        }
        // 48 MiB in blocks the heap serves (under the mmap threshold), touched, then all freed but
        // every eighth: the free pages lie between blocks in use, where trimming the top never reaches
        const int block = 64 << 10, count = 768;
        var blocks = new IntPtr[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(block);
            new Span<byte>((void*)blocks[i], block).Fill(1);
        }
        for (int i = 0; i < count; i++) if (i % 8 != 0) Marshal.FreeHGlobal(blocks[i]);
        long before = ResidentBytes();

        Assert.True(HeapSettings.GiveBackFree());
        long after = ResidentBytes();

        for (int i = 0; i < count; i += 8) Marshal.FreeHGlobal(blocks[i]);
        Assert.True(before - after > 24 << 20, $"resident {before >> 20} MiB before, {after >> 20} MiB after: under 24 MiB given back of 42 MiB free");
    }
}
