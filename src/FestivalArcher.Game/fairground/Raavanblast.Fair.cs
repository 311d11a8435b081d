using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Levels;

namespace FestivalArcher.Game.Fairground;

// Walking the figure about the fair, the stall view, snack purchases and the coin bonus.
public sealed partial class Raavanblast : IUpdate
{
    /// <summary>Walking speed along the figure's local -x, in units a second.</summary>
    public const float WalkSpeed = 1f;
    /// <summary>Turning speed about the figure's local y, in degrees a second.</summary>
    public const float TurnSpeed = 50f;
    /// <summary>Coins the bonus handler adds.</summary>
    public const int BonusCoins = 100;
    /// <summary>Where the camera looks at the snack stall from.</summary>
    public static readonly Vector3 StallView = new(-22.693f, -1.178f, 82.977f);

    public const string NotEnoughCoins = "you dont have enough coin";
    public const string SamosaBought = "Samosa bought";
    public const string GhuziyaBought = "Ghuziya bought";

    /// <summary>Played on a purchase that went through (optional).</summary>
    public SoundSource? PurchaseSound;
    /// <summary>Says what was just bought (optional).</summary>
    public Label? PurchaseNote;
    /// <summary>Shown while the camera is at the stall, hidden back at the range (optional).</summary>
    public SceneObject? StallControls;
    /// <summary>Shown at the range, hidden while the camera is at the stall (optional).</summary>
    public SceneObject? RangeControls;

    /// <summary>The camera is at the stall view, carried by the figure.</summary>
    public bool AtStall => camAtStall;

    // where the camera hung before the stall view, so leaving the stall keeps nothing of the figure
    SceneObject? camHome;
    Vector3 camHomePosition;
    Quaternion camHomeRotation;
    bool camAtStall;

    public void Update()
    {
        var boy = dummyboy;
        if (boy == null) return; // said once, when a walk button is pressed
        float dt = Time.DeltaTime;
        if (furthermove) boy.Translate(new Vector3(-WalkSpeed * dt, 0, 0));
        if (backmove) boy.Translate(new Vector3(WalkSpeed * dt, 0, 0));
        if (rightrotate) boy.Rotate(new Vector3(0, TurnSpeed * dt, 0));
        if (leftrotate) boy.Rotate(new Vector3(0, -TurnSpeed * dt, 0));
    }

    public void Moveforwardbuttonpressed() { NeedFigure(); furthermove = true; }
    public void Moveforwardbuttonreleased() => furthermove = false;
    public void Movebackwardbuttonpressed() { NeedFigure(); backmove = true; }
    public void Movebackwardbuttonreleased() => backmove = false;
    public void Rightrotatebuttonpressed() { NeedFigure(); rightrotate = true; }
    public void Rightrotatebuttonreleased() => rightrotate = false;
    public void Leftrotatebuttonpressed() { NeedFigure(); leftrotate = true; }
    public void Leftrotatebuttonreleased() => leftrotate = false;

    void NeedFigure()
    {
        if (dummyboy == null) Log.Log("dummyboy not set, nothing walks");
    }

    /// <summary>The camera to the stall view, then carried by the walking figure.</summary>
    public void Shoppingplace()
    {
        var cam = StageCamera();
        if (cam == null) return;
        if (!camAtStall)
        {
            camHome = cam.Parent;
            camHomePosition = cam.LocalPosition;
            camHomeRotation = cam.LocalRotation;
            camAtStall = true;
        }
        cam.Position = StallView;
        ShowStallControls(true);
        if (dummyboy == null)
        {
            Log.Log("dummyboy not set, camera stays at the stall");
            return;
        }
        cam.SetParent(dummyboy, keepWorld: true);
    }

    /// <summary>
    /// Off the figure and back where it hung before the stall view, turns included; the level
    /// start or the menu then places it as it wants. Nothing happens if the stall was not visited.
    /// </summary>
    public void BackToRange()
    {
        ShowStallControls(false);
        if (!camAtStall) return;
        camAtStall = false;
        var cam = StageCamera();
        if (cam == null) return;
        cam.SetParent(camHome is { Destroyed: false } ? camHome : null, keepWorld: false);
        cam.LocalPosition = camHomePosition;
        cam.LocalRotation = camHomeRotation;
        camHome = null;
    }

    void ShowStallControls(bool atStall)
    {
        StallControls?.SetActive(atStall);
        RangeControls?.SetActive(!atStall);
        // no shot from the range while the camera looks at the stall
        ActionButtons.Of(Actionbtns)?.SetAway(atStall);
    }

    SceneObject? StageCamera()
    {
        var cp = Characterpositioning.instancecp;
        if (cp == null)
        {
            Log.Log("Characterpositioning not registered, camera unchanged");
            return null;
        }
        if (cp.cam == null) Log.Log("cam not set, camera unchanged");
        return cp.cam;
    }

    public void Samosabuy() => Buy(samosaprice, SamosaBought);

    public void Ghuziyabuy() => Buy(ghuziyaprice, GhuziyaBought);

    /// <summary>The bonus of the rewarded ad; stops at the largest balance rather than wrap.</summary>
    public void Addcoin() => TryChangeCoins(Scene, BonusCoins);

    void Buy(int price, string note)
    {
        // exactly the price is enough
        if (coinscore < price)
        {
            Log.Log(NotEnoughCoins);
            if (insufficientbalance != null) insufficientbalance.SetActive(true);
            else Log.Log("insufficientbalance not set, no balance panel");
            if (PurchaseNote != null) PurchaseNote.Text = "";
            return;
        }
        TryChangeCoins(Scene, -price);
        PurchaseSound?.Play();
        if (PurchaseNote != null) PurchaseNote.Text = note;
    }
}
