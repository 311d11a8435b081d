using System.Globalization;
using FestivalArcher.Engine;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// The effigy controller: owns the coin balance and the arrow counter of the classic levels and
/// holds the stage objects that a level start and the reset to the menu restore.
/// The hit, the celebration and the reset live in fairground/.
/// </summary>
[Registers(StartRank.Effigy)]
public sealed partial class Raavanblast : Component, IStart
{
    public SceneObject? blast;
    public SceneObject? crowd;
    public SceneObject? newcrowd;
    public SceneObject? Actionbtns;
    public SceneObject? wallflame;
    public SceneObject? level;
    public SceneObject? playahead;
    public SceneObject? menu;
    public SceneObject? gameover;
    public SceneObject? replay;
    public SceneObject? insufficientbalance;
    public SceneObject? dummyboy;
    public Animator?[] bottle = new Animator?[3];
    public SceneObject?[] bottlecollider = new SceneObject?[3];
    public Animator?[] earthenpot = new Animator?[3];
    public SceneObject?[] earthenpotcollider = new SceneObject?[3];
    public SceneObject?[] matki = new SceneObject?[3];
    public SceneObject?[] potpieces = new SceneObject?[3];
    public SceneObject?[] balloon = new SceneObject?[3];
    public SceneObject?[] ballooncollider = new SceneObject?[3];
    public SceneObject?[] balloonparticle = new SceneObject?[3];
    public bool furthermove;
    public bool backmove;
    public bool rightrotate;
    public bool leftrotate;
    public int a;
    public Label? scoretext;

    /// <summary>The arrow counter of the classic levels.</summary>
    public static int score;

    /// <summary>The coin balance; change it only through <see cref="TryChangeCoins"/>.</summary>
    public static int coinscore = StartingCoins;

    public Label? coinscoretext;
    public static int samosaprice = 7;
    public static int ghuziyaprice = 15;
    public SceneObject? raavan1;
    public SceneObject? raavan2;
    public SceneObject? raavan3;
    public SceneObject? target;
    public Characterpositioning? character;
    public Playmanager? playmngr;

    /// <summary>The registered effigy controller.</summary>
    public static Raavanblast? instance;

    /// <summary>The balance of a player with nothing stored.</summary>
    public const int StartingCoins = 1000;

    internal static void ResetStatics()
    {
        score = 0;
        coinscore = StartingCoins;
        samosaprice = 7;
        ghuziyaprice = 15;
        instance = null;
    }

    public void Start()
    {
        instance = this;
        int stored = Scene.Store.GetInt(SaveKeys.savecoinscore, coinscore);
        if (stored < 0)
        {
            // a damaged or hand-edited save must not leave the player in debt
            Log.Log("savecoinscore out of range, using 0: " + stored.ToString(CultureInfo.InvariantCulture));
            stored = 0;
        }
        coinscore = stored;
        ShowCoins();
    }

    /// <summary>
    /// The coin balance rule: change <see cref="coinscore"/>, show it on the coin label of the
    /// registered controller, store it. A gain stops at the 32-bit maximum; a spend that would
    /// go below 0 changes nothing and returns false.
    /// </summary>
    public static bool TryChangeCoins(Scene scene, int delta)
    {
        long next = (long)coinscore + delta;
        if (next < 0)
        {
            scene.Log.Log("Coins kam hain: " + coinscore.ToString(CultureInfo.InvariantCulture) + " " + delta.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        coinscore = next > int.MaxValue ? int.MaxValue : (int)next;
        instance?.ShowCoins();
        scene.Store.SetInt(SaveKeys.savecoinscore, coinscore);
        return true;
    }

    /// <summary>Show the balance on <see cref="coinscoretext"/>.</summary>
    public void ShowCoins()
    {
        if (coinscoretext != null) coinscoretext.Text = coinscore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Set the arrow counter and show it on <see cref="scoretext"/>.</summary>
    public void SetScore(int value)
    {
        score = value;
        ShowScore();
    }

    /// <summary>Show the arrow counter on <see cref="scoretext"/>.</summary>
    public void ShowScore()
    {
        if (scoretext != null) scoretext.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
