using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>A spinning coin in the fair: 15 coins to whatever collects it, gone after 8 seconds.</summary>
public sealed class Coin : Component, IStart, IUpdate, ITriggerBegan
{
    public const float Lifetime = 8f;
    public const int Value = 15;
    /// <summary>Degrees a second about the coin's own up axis.</summary>
    public const float SpinSpeed = 360f;
    /// <summary>Tag of the object that collects coins.</summary>
    public const string Collector = "Player";
    /// <summary>Its last seconds, in which it blinks; drawing only, it still pays.</summary>
    public const float BlinkFor = 2f;
    /// <summary>Shown-and-hidden turns a second while it blinks.</summary>
    public const float BlinkRate = 6f;

    double gone;
    MeshRenderer? look;

    public void Start()
    {
        gone = Time.Time + Lifetime;
        Coindestroy();
    }

    /// <summary>Seconds until it goes by itself.</summary>
    public float Left => (float)(gone - Time.Time);

    /// <summary>
    /// A delayed destroy rather than a waiting routine: hiding the coin's group would stop a
    /// routine and leave the coin in the fair for good.
    /// </summary>
    public void Coindestroy() => Scene.Destroy(Owner, Lifetime);

    public void Update()
    {
        Owner.Rotate(new Vector3(0, SpinSpeed * Time.DeltaTime, 0));
        look ??= GetComponent<MeshRenderer>();
        if (look == null) return;
        float left = Left;
        // whole turns counted back from the end, so the last one is always shown
        look.Visible = left > BlinkFor || (int)(left * BlinkRate * 2) % 2 == 0;
    }

    public void OnTriggerBegan(in Contact contact)
    {
        // a second collector in the same step finds it dying and is not told
        if (contact.Other.Tag != Collector) return;
        if (Raavanblast.instance == null) Log.Log("Raavanblast not registered, coin paid but not shown");
        Raavanblast.TryChangeCoins(Scene, Value);
        Scene.Destroy(Owner);
    }
}
