/*
 * Checks that SteadyWindow.Measure counts rents from the shared array pool as well as allocated
 * bytes, and reads nothing for an empty action.
 */
using System.Buffers;
using FestivalArcher.Tests;

namespace FestivalArcher.Engine.Tests;

public class SteadyWindowTests
{
    static object? kept;

    [Fact]
    public void A_rent_from_the_shared_pool_shows_even_when_the_pool_had_the_array()
    {
        // Leaves an array of this size in the pool, so the measured rent can be met without
        // allocating.
        ArrayPool<byte>.Shared.Return(ArrayPool<byte>.Shared.Rent(100));
        var w = SteadyWindow.Measure(() => ArrayPool<byte>.Shared.Return(ArrayPool<byte>.Shared.Rent(100)));
        Assert.Equal(1, w.Rents);
        Assert.False(w.Nothing);
    }

    [Fact]
    public void An_allocation_shows_and_a_quiet_window_reads_nothing()
    {
        var w = SteadyWindow.Measure(() => kept = new byte[1000]);
        Assert.True(w.Bytes >= 1000, w.ToString());
        Assert.Equal(0, w.Rents);
        Assert.True(SteadyWindow.Measure(() => { }).Nothing);
    }
}
