using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Wardrobe;

/// <summary>
/// The wardrobe on the archer model: browse the outfits in a ring, buy a locked one with coins,
/// confirm the one on display as the outfit to wear.
/// </summary>
[Registers(StartRank.Wardrobe)]
public sealed class ClothSelection : Component, IStart, IUpdate
{
    public SceneObject?[] pricetag = [];
    public SceneObject?[] cloths = [];
    public SceneObject?[] uppers = [];
    public SceneObject?[] dhotis = [];
    public SceneObject? waist;
    public SceneObject? recommendscreen;
    public SceneObject? locksprite;
    public SceneObject? selectbtn;
    public SceneObject? btnsound;
    int _index;
    /// <summary>Purchase markers: entry k is the price of outfit k once it is bought. The scene's values are the defaults.</summary>
    public int[] unlockindex = new int[4];
    [Optional("only Actionmode reads it, and nothing calls that: the action archer wears outfits of his own")]
    public SceneObject? amodeplayer;
    public SceneObject? insufficientcoin;

    /// <summary>Shown while the outfit on display is the one being worn.</summary>
    public SceneObject? wornmark;
    /// <summary>The balance on the wardrobe screen, refreshed when it changes here.</summary>
    public Label? coinstext;

    public static ClothSelection? instancecs;

    /// <summary>Where the model stands for the classic mode.</summary>
    public static readonly Vector3 ClassicPosition = new(5.208f, 1.76f, 2.008f);
    public static readonly Vector3 ClassicEuler = new(-2.096f, -80.973f, 0.52f);

    int worn;
    // the bought outfit on display whose lock and tag are already off; -1 once the display changes
    int unlockedShown = -1;

    internal static void ResetStatics() => instancecs = null;

    /// <summary>The outfit on display.</summary>
    public int Index => _index;

    /// <summary>The outfit being worn: the confirmed one, or 0 while the stored choice is unusable.</summary>
    public int Worn => worn;

    int N => cloths.Length;

    public void Start()
    {
        recommendscreen?.SetActive(true);
        instancecs = this;
        ReportShortLists();
        worn = Outfits.Worn(Scene.Store, Log, N);
        _index = worn;
        if (N > 0) Outfits.Dress(_index, cloths, uppers, dhotis, waist);
        for (int k = 1; k <= 3; k++)
        {
            // a short list simply has no marker to load; the lock stays on
            if (k < unlockindex.Length) unlockindex[k] = Scene.Store.GetInt(Outfits.All[k].MarkerKey!, unlockindex[k]);
        }
        for (int i = 0; i < N; i++)
            if (cloths[i] is { ActiveInHierarchy: true }) _index = i;
        if (_index == 0)
        {
            locksprite?.SetActive(false);
            selectbtn?.SetActive(true);
        }
        ShowWornMark();
        ShowCoins();
    }

    public void Update()
    {
        // a bought outfit loses its lock and tag a frame after it is browsed onto
        if (_index == unlockedShown) return;
        if (_index >= 1 && _index <= 3 && IsBought(_index))
        {
            locksprite?.SetActive(false);
            Outfits.Piece(pricetag, _index)?.SetActive(false);
            selectbtn?.SetActive(true);
            unlockedShown = _index;
        }
    }

    public void ToggleLeft() => Browse(-1);

    public void ToggleRight() => Browse(+1);

    void Browse(int step)
    {
        Btnsound();
        if (N == 0)
        {
            Log.Log("ClothSelection: no outfits to browse");
            return;
        }
        int next = _index + step;
        if (next < 0) next = N - 1;
        else if (next > N - 1) next = 0;
        Display(next);
        Log.Log("index", _index);
    }

    // the new outfit dressed and its tag on instead of the old one's, lock or select for it
    void Display(int next)
    {
        Outfits.Piece(pricetag, _index)?.SetActive(false);
        _index = next;
        unlockedShown = -1;
        if (_index == 0)
        {
            locksprite?.SetActive(false);
            selectbtn?.SetActive(true);
        }
        else locksprite?.SetActive(true);
        if (locksprite is { ActiveInHierarchy: true }) selectbtn?.SetActive(false);
        if (selectbtn is { ActiveInHierarchy: true }) locksprite?.SetActive(false);
        Outfits.Dress(_index, cloths, uppers, dhotis, waist);
        Outfits.Piece(pricetag, _index)?.SetActive(true);
        ShowWornMark();
    }

    public void Unlockcar1() => Buy(1);
    public void Unlockcar2() => Buy(2);
    public void Unlockcar3() => Buy(3);

    void Buy(int k)
    {
        Btnsound();
        var outfit = Outfits.All[k];
        if (k >= unlockindex.Length)
        {
            Log.Log("ClothSelection: unlockindex has no entry for outfit " + Num(k) + ", nothing bought");
            return;
        }
        if (IsBought(k))
        {
            // a buy control still on screen must not charge twice
            Log.Log("outfit " + Num(k) + " already bought");
            return;
        }
        if (Raavanblast.coinscore < outfit.Price)
        {
            Log.Log("insufficient coin");
            if (insufficientcoin != null) insufficientcoin.SetActive(true);
            else Log.Log("ClothSelection: insufficientcoin not set");
            return;
        }
        // coins and the purchase mark land together: a crash keeps the sale whole or not at all
        using (Scene.Store.Batch())
        {
            if (!Raavanblast.TryChangeCoins(Scene, -outfit.Price)) return;
            Scene.Store.SetInt(outfit.MarkerKey!, outfit.Price);
        }
        unlockindex[k] = outfit.Price;
        if (_index == k)
        {
            Outfits.Piece(pricetag, _index)?.SetActive(false);
            locksprite?.SetActive(false);
            selectbtn?.SetActive(true);
        }
        insufficientcoin?.SetActive(false);
        ShowCoins();
    }

    public void ConfirmButton()
    {
        Btnsound();
        Scene.Store.SetInt(SaveKeys.clothselected, _index);
        worn = _index;
        ShowWornMark();
    }

    public void Btnsound()
    {
        var sound = btnsound?.GetComponent<SoundSource>();
        if (sound != null) sound.Play();
        else Log.Log("ClothSelection: btnsound has no sound");
    }

    /// <summary>Attach the model to the action-mode player, standing where it stands.</summary>
    public void Actionmode()
    {
        if (amodeplayer == null)
        {
            Log.Log("ClothSelection: amodeplayer not set");
            return;
        }
        Owner.Position = amodeplayer.Position;
        Owner.SetParent(amodeplayer, keepWorld: true);
        Owner.LocalEulerAngles = amodeplayer.LocalEulerAngles;
    }

    /// <summary>Put the model back at the classic archer's place.</summary>
    public void Classicmode()
    {
        Owner.SetParent(null, keepWorld: true);
        Owner.Position = ClassicPosition;
        Owner.EulerAngles = ClassicEuler;
    }

    /// <summary>
    /// Put the outfit being worn back on display, as when the wardrobe is left without a
    /// confirmation; stores nothing.
    /// </summary>
    public void ShowWorn()
    {
        if (N > 0) Display(worn);
    }

    bool IsBought(int i)
    {
        var outfit = Outfits.At(i);
        if (outfit == null) return false;
        return outfit.IsFree || (i < unlockindex.Length && outfit.IsBoughtBy(unlockindex[i]));
    }

    void ShowWornMark() => wornmark?.SetActive(N > 0 && _index == worn);

    void ShowCoins()
    {
        if (coinstext != null) coinstext.Text = Num(Raavanblast.coinscore);
    }

    // said once at the first run; the handlers then skip what is missing
    void ReportShortLists()
    {
        if (N == 0) Log.Log("ClothSelection: no outfits in cloths");
        Short(uppers, nameof(uppers));
        Short(dhotis, nameof(dhotis));
        Short(pricetag, nameof(pricetag));
        if (unlockindex.Length < 4) Log.Log("ClothSelection: unlockindex has " + Num(unlockindex.Length) + " entries, 4 needed");
        if (btnsound == null) Log.Log("ClothSelection: btnsound not set");
        if (locksprite == null) Log.Log("ClothSelection: locksprite not set");
        if (selectbtn == null) Log.Log("ClothSelection: selectbtn not set");
        if (insufficientcoin == null) Log.Log("ClothSelection: insufficientcoin not set");
        if (recommendscreen == null) Log.Log("ClothSelection: recommendscreen not set");
    }

    void Short(SceneObject?[] list, string name)
    {
        if (list.Length < N) Log.Log("ClothSelection: " + name + " has " + Num(list.Length) + " entries for " + Num(N) + " outfits");
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
