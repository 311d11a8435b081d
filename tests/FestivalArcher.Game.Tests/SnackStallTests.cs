/*
 * Tests snack purchases and the coin bonus on a FairStage whose store starts with a balance under
 * savecoinscore. They call the effigy controller's methods directly, then compare the static
 * Raavanblast.coinscore with the coin label, the note line, the refusal panel and the recorded
 * store writes. A samosa costs 7 coins and a ghuziya 15.
 */
namespace FestivalArcher.Game.Tests;

public class SnackStallTests
{
    const int Max = int.MaxValue;

    // balance, what is bought, balance after (unchanged when refused)
    [Theory]
    [InlineData(6, "samosa", 6)]
    [InlineData(7, "samosa", 0)]
    [InlineData(14, "ghuziya", 14)]
    [InlineData(15, "ghuziya", 0)]
    [InlineData(1000, "samosa", 993)]
    [InlineData(1000, "ghuziya", 985)]
    [InlineData(0, "samosa", 0)]
    [InlineData(Max, "samosa", Max - 7)]
    [InlineData(Max, "ghuziya", Max - 15)]
    public void Exactly_the_price_buys_and_less_shows_the_panel(int balance, string snack, int after)
    {
        var s = new FairStage(new RecordingStore().With("savecoinscore", balance));
        s.Store.Writes.Clear();
        // The table has no column for refusal: an unchanged balance means one, so 6 coins with 6
        // expected is a refused samosa. A row for a free snack would break this.
        bool refused = after == balance;

        if (snack == "samosa") s.Blast.Samosabuy();
        else s.Blast.Ghuziyabuy();

        Assert.Equal(after, Raavanblast.coinscore);
        Assert.Equal(after.ToString(), s.CoinText.Text);
        Assert.Equal(refused, s.Logged("you dont have enough coin"));
        Assert.Equal(refused, s.Insufficient.ActiveSelf);
        Assert.Equal(!refused, s.Chime.IsPlaying);
        Assert.Equal(refused ? "" : snack == "samosa" ? "Samosa bought" : "Ghuziya bought", s.Note.Text);
        if (refused) Assert.Empty(s.Store.Writes);
        else Assert.Equal([("savecoinscore", after)], s.Store.Writes);
    }

    [Theory]
    [InlineData(1000, 1100)]
    [InlineData(0, 100)]
    [InlineData(Max - 50, Max)]
    [InlineData(Max, Max)]
    public void The_bonus_adds_100_and_stops_at_the_largest_balance(int balance, int after)
    {
        var s = new FairStage(new RecordingStore().With("savecoinscore", balance));

        s.Blast.Addcoin();

        // From Max - 50 a plain addition of 100 would overflow an int; the result must be
        // int.MaxValue in memory, on the label and in the store.
        Assert.Equal((after, after.ToString(), after), (Raavanblast.coinscore, s.CoinText.Text, s.Store.GetInt("savecoinscore")));
    }

    [Fact]
    public void A_refusal_after_a_purchase_clears_the_purchase_line_and_the_panel_stays_until_closed()
    {
        var s = new FairStage(new RecordingStore().With("savecoinscore", 20));
        s.Blast.Ghuziyabuy();
        Assert.Equal("Ghuziya bought", s.Note.Text);
        s.Blast.Samosabuy();
        // 20 - 15 leaves 5, too little for a samosa at 7.
        Assert.Equal((5, ""), (Raavanblast.coinscore, s.Note.Text));
        s.Run(1f);
        Assert.True(s.Insufficient.ActiveSelf);
    }
}
