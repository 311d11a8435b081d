using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>The stock of laser shots and its shop: a press uses one, a pack of five costs 500 coins.</summary>
[Registers(StartRank.LaserStock)]
public sealed class Laserscorecontrol : Component, IStart
{
    public const int PackShots = 5;
    public const int PackPrice = 500;

    public int laserscore = 5;
    public Label? laserscoretext;
    public SceneObject? lasershopmenu;

    public static Laserscorecontrol? instancelc;

    internal static void ResetStatics() => instancelc = null;

    public void Start()
    {
        instancelc = this;
        laserscore = Scene.Store.GetInt(SaveKeys.savelaserscore, laserscore);
        if (laserscore < 0)
        {
            // a damaged save never means owing shots; the store keeps its value until the next real change
            Log.Log("savelaserscore out of range, using 0: " + Num(laserscore));
            laserscore = 0;
        }
        Show();
    }

    /// <summary>The laser button: use one shot, or open the shop when none is left.</summary>
    public void Pressed()
    {
        var effigy = Raavanblast.instance;
        if (laserscore > 0)
        {
            laserscore--;
            Scene.Store.SetInt(SaveKeys.savelaserscore, laserscore);
            Show();
            ActionButtons.Of(effigy?.Actionbtns)?.Hide();
            Idle()?.Chal();
            return;
        }
        laserscore = 0;
        if (laserscoretext != null) laserscoretext.Text = "0";
        lasershopmenu?.SetActive(true);
        Idle()?.Ruk();
        if (effigy != null) ActionButtons.Of(effigy.Actionbtns)?.Show();
        else Log.Log("Laserscorecontrol: effigy controller not registered, action buttons unchanged");
    }

    /// <summary>The shop's buy button: five shots for 500 coins.</summary>
    /// <summary>The line the shop shows after a pack is bought.</summary>
    public const string PackBought = "+5 laser shots";
    public Label? boughtNote;

    public void Laserscoreincrease()
    {
        var effigy = Raavanblast.instance;
        if (Raavanblast.coinscore < PackPrice)
        {
            if (effigy != null) effigy.insufficientbalance?.SetActive(true);
            else Log.Log("Laserscorecontrol: effigy controller not registered, no balance panel");
            return;
        }
        int stock = Math.Max(laserscore, 0);
        if (stock == int.MaxValue)
        {
            // no coins taken for shots that cannot be added
            Log.Log("laser stock full, nothing bought: " + Num(stock));
            return;
        }
        // shots and coins land together: a crash keeps the sale whole or not at all
        using (Scene.Store.Batch())
        {
            if (!Raavanblast.TryChangeCoins(Scene, -PackPrice)) return;
            laserscore = stock > int.MaxValue - PackShots ? int.MaxValue : stock + PackShots;
            Scene.Store.SetInt(SaveKeys.savelaserscore, laserscore);
        }
        Show();
        if (boughtNote != null) boughtNote.Text = PackBought;
    }

    /// <summary>A shot that was never fired comes back to the stock, stored.</summary>
    public void GiveBack()
    {
        if (laserscore < int.MaxValue) laserscore = Math.Max(laserscore, 0) + 1;
        Scene.Store.SetInt(SaveKeys.savelaserscore, laserscore);
        Show();
    }

    void Show()
    {
        if (laserscoretext != null) laserscoretext.Text = Num(laserscore);
    }

    Idleanimationstop? Idle()
    {
        var idle = Idleanimationstop.instanceias;
        if (idle == null) Log.Log("Laserscorecontrol: idle animation not registered");
        return idle;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
