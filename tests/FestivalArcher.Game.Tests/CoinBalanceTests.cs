/*
 * Holds the coin balance to its limits, both when a saved value is loaded and when coins are
 * earned or spent. A hit pays 15, so int.MaxValue - 10 would overflow and must stop at
 * int.MaxValue, while a saved -40 counts as 0 and becomes 15.
 */
namespace FestivalArcher.Game.Tests;

public class CoinBalanceTests
{
    // stored balance, effigy hits, balance shown and stored after
    [Theory]
    [InlineData(int.MaxValue - 10, 1, int.MaxValue)]
    [InlineData(int.MaxValue, 2, int.MaxValue)]
    [InlineData(-40, 0, 0)]
    [InlineData(-40, 1, 15)]
    public void The_balance_never_wraps_and_never_starts_below_0(int stored, int hits, int after)
    {
        var s = new ClassicStage(new RecordingStore().With("savecoinscore", stored));
        s.Cp.Level(1);
        for (int i = 0; i < hits; i++) s.Hit();

        Assert.Equal(after, Raavanblast.coinscore);
        Assert.Equal(after.ToString(), s.CoinText.Text);
        if (hits > 0) Assert.Equal(after, s.Stored("savecoinscore"));
        if (stored < 0) Assert.Contains("savecoinscore out of range, using 0: " + stored, s.Scene.Log.Lines);
    }

    [Fact]
    public void A_spend_larger_than_the_balance_changes_and_stores_nothing()
    {
        var s = new ClassicStage();
        // Drops what starting the stage wrote, so the empty check below judges the refused spend
        // alone.
        s.Store.Writes.Clear();

        Assert.False(Raavanblast.TryChangeCoins(s.Scene, -1001));

        Assert.Equal((1000, "1000"), (Raavanblast.coinscore, s.CoinText.Text));
        Assert.Empty(s.Store.Writes);
        // Spending the exact balance is allowed and leaves 0; one coin more was refused above.
        Assert.True(Raavanblast.TryChangeCoins(s.Scene, -1000));
        Assert.Equal((0, 0), (Raavanblast.coinscore, s.Stored("savecoinscore")));
    }
}
