using FestivalArcher.Engine;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The wardrobe on a bare model: four outfits of named garments, lock, select button, panels
/// and the click, beside an effigy controller that owns the coin label (unless left out).
/// </summary>
internal sealed class WardrobeStage
{
    public readonly Scene Scene;
    public readonly RecordingStore Store;
    public readonly ClothSelection Cs;
    public readonly Raavanblast? Blast;
    public readonly SceneObject Model, Waist, Recommend, Lock, Select, Click, Insufficient, WornMark, ActionPlayer;
    public readonly SceneObject[] Cloths, Uppers, Dhotis, Tags;

    /// <param name="edit">Changes the wardrobe's fields before it first runs.</param>
    public WardrobeStage(RecordingStore? store = null, bool effigy = true, Action<ClothSelection>? edit = null, int[]? unlockindex = null)
    {
        GameStatics.Reset();
        ClothSelection.ResetStatics();
        Scene = new Scene();
        Store = store ?? new RecordingStore();
        Scene.Store = Store;
        Scene.SetStartOrder(typeof(Raavanblast), typeof(ClothSelection));

        if (effigy)
            Blast = Obj("effigy").AddComponent(new Raavanblast { coinscoretext = Obj("coinscoretext").AddComponent(new Label { Id = "coinscoretext" }) });
        Model = Obj("wardrobe");
        Cloths = Pieces("cloth");
        Uppers = Pieces("upper");
        Dhotis = Pieces("dhoti");
        Tags = Pieces("pricetag");
        Waist = Obj("waist", Model);
        Recommend = Obj("recommendscreen", active: false);
        Lock = Obj("locksprite");
        Select = Obj("selectbtn", active: false);
        Click = Obj("btnsound");
        Click.AddComponent(new SoundSource { Clip = new SoundClip("click", new float[441]) });
        Insufficient = Obj("insufficientcoin", active: false);
        WornMark = Obj("wornmark", active: false);
        ActionPlayer = Obj("amodeplayer");
        var cs = new ClothSelection
        {
            pricetag = Tags, cloths = Cloths, uppers = Uppers, dhotis = Dhotis, waist = Waist,
            recommendscreen = Recommend, locksprite = Lock, selectbtn = Select, btnsound = Click,
            unlockindex = unlockindex ?? [0, 0, 0, 0], amodeplayer = ActionPlayer, insufficientcoin = Insufficient,
            wornmark = WornMark, coinstext = Obj("wardrobecoins").AddComponent(new Label { Id = "wardrobecoins" }),
        };
        edit?.Invoke(cs);
        Cs = Model.AddComponent(cs);
        Scene.Frame(1f / 60);
    }

    SceneObject Obj(string name, SceneObject? parent = null, bool active = true)
    {
        var o = Scene.Create(name, parent);
        o.SetActive(active);
        return o;
    }

    // every garment starts shown, as a scene that forgot to hide them would have it
    SceneObject[] Pieces(string name)
    {
        var list = new SceneObject[Outfits.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Obj(name + i, Model);
        return list;
    }

    public void Frame() => Scene.Frame(1f / 60);

    /// <summary>Press the arrows: "R" right, "L" left, in order.</summary>
    public void Browse(string presses)
    {
        foreach (char c in presses)
        {
            if (c == 'R') Cs.ToggleRight();
            else Cs.ToggleLeft();
        }
    }

    /// <summary>The outfits whose main, upper and lower garments are all shown.</summary>
    public int[] Dressed() =>
        Enumerable.Range(0, Outfits.Count).Where(i => Cloths[i].ActiveSelf && Uppers[i].ActiveSelf && Dhotis[i].ActiveSelf).ToArray();

    /// <summary>Garments shown, of any outfit.</summary>
    public int GarmentsShown() => Cloths.Concat(Uppers).Concat(Dhotis).Count(g => g.ActiveSelf);

    public (bool locked, bool select, bool tag) Controls(int outfit) => (Lock.ActiveSelf, Select.ActiveSelf, Tags[outfit].ActiveSelf);

    public string? LastLog => Scene.Log.Lines.Count > 0 ? Scene.Log.Lines[^1] : null;
}
