using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>A bottle on the range: the first arrow through it breaks it; the arrow flies on.</summary>
public sealed class Bottlecollision : Component, IStart, ITriggerBegan
{
    public static Bottlecollision? instancebc;
    public Animator? bottle;

    internal static void ResetStatics() => instancebc = null;

    public void Start() => instancebc = this;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != "Arrow") return;
        Log.Log("bottle tut gyi");
        GetComponent<SoundSource>()?.Play();
        var volume = GetComponent<CapsuleCollider>();
        if (volume != null) volume.Enabled = false;
        bottle?.Play("bottle break");
    }
}

/// <summary>An earthen pot: the first arrow swaps the intact pot for its pieces.</summary>
public sealed class Earthenpotcollision : Component, IStart, ITriggerBegan
{
    public static Earthenpotcollision? instanceec;
    public SceneObject? matki;
    public SceneObject? potpieces;
    public Animator? earthenpot;

    internal static void ResetStatics() => instanceec = null;

    public void Start() => instanceec = this;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != "Arrow") return;
        matki?.SetActive(false);
        potpieces?.SetActive(true);
        Log.Log("matka phoot gya");
        var volume = GetComponent<SphereCollider>();
        if (volume != null) volume.Enabled = false;
        earthenpot?.Play("Brokenpot");
    }
}

/// <summary>A balloon: the first arrow bursts it.</summary>
public sealed class BalloonCollision : Component, ITriggerBegan
{
    public SceneObject? balloon;
    public SceneObject? blastsound;
    public SceneObject? particle;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != "Arrow") return;
        balloon?.SetActive(false);
        particle?.SetActive(true);
        Log.Log("balloon phoot gya");
        blastsound?.GetComponent<SoundSource>()?.Play();
        var volume = GetComponent<SphereCollider>();
        if (volume != null) volume.Enabled = false;
    }
}

/// <summary>Where shots end: every arrow that meets it brings the action buttons back.</summary>
public sealed class appearbtn : Component, ITriggerBegan
{
    public SceneObject? Actionbtns;
    public SceneObject? gameover;
    public SceneObject? back;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != "Arrow") return;
        GetComponent<SoundSource>()?.Play();
        Actionbtns?.SetActive(true);
        Log.Log("hogya collision");
    }
}
