using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// An action-mode arrow: flies 10 units a second along its own -x and stops in the first enemy
/// or wall it enters, where it stays 5 seconds (still an "Arrow" to enemies walking into it).
/// </summary>
public sealed class Arrowmove_actionmode : Component, IUpdate, ITriggerBegan
{
    public const float Speed = 10f;
    public const float StuckSeconds = 5f;

    public bool shouldmove = true;
    /// <summary>An arrow this far out on x or z has left the arena and is gone.</summary>
    public float ArenaLimit = 100f;

    public void Update()
    {
        if (!shouldmove) return;
        Owner.Translate(new Vector3(-Speed * Time.DeltaTime, 0, 0));
        var p = Owner.Position;
        // either way out: an arrow flying toward smaller z would otherwise live for ever
        if (p.Z >= ArenaLimit || p.Z <= -ArenaLimit || MathF.Abs(p.X) >= ArenaLimit) Scene.Destroy(Owner);
    }

    public void OnTriggerBegan(in Contact contact)
    {
        Log.Log("Arrow shotttttt");
        var tag = contact.Other.Tag;
        if (tag == ActionNames.Enemy) Stick();
        if (tag == ActionNames.Envcolliders) Stick();
    }

    void Stick()
    {
        HideMeshes(Owner);
        GetComponent<Animator>()?.Play(ActionNames.Impact);
        shouldmove = false;
        Scene.Destroy(Owner, StuckSeconds);
    }

    /// <summary>Every action-mode arrow, flying or stuck, gone at the end of this frame (leaving the mode).</summary>
    public static void DestroyAll(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var arrows = new List<Arrowmove_actionmode>();
        scene.FindComponents(arrows);
        foreach (var a in arrows) scene.Destroy(a.Owner);
    }

    static void HideMeshes(SceneObject o)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r != null) r.Visible = false;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) HideMeshes(children[i]);
    }
}
