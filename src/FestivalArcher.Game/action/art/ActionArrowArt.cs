using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// The action-mode arrow template: tagged "Arrow", a trigger at its head, the arrow model, and an
/// animator whose "particle_collision_impact" shows a burst of splinters where it struck.
/// The flight component is the scene's to add.
/// </summary>
public static class ActionArrowArt
{
    public const string Flight = "flight";

    public static SceneObject Template()
    {
        var t = new SceneObject("actionarrow") { Tag = ContactNames.Arrow };
        // at the head, so it stops where the tip goes in
        t.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.06f, Center = new Vector3(-ArcherArt.ArrowLength / 2 + 0.06f, 0, 0) });
        ArcherArt.ArrowModel(t);
        var impact = Kit.Child(t, "Impact", new Vector3(-ArcherArt.ArrowLength / 2, 0, 0));
        var burst = ParticlePresets.Burst(24);
        burst.Emitting = false;
        burst.BurstOnActivate = 24;
        burst.Speed = 2.5f;
        burst.Lifetime = 0.5f;
        burst.StartSize = 0.06f;
        burst.EndSize = 0.02f;
        burst.StartColor = Kit.Marigold;
        impact.AddComponent(burst);
        impact.SetActive(false);

        var a = t.AddComponent(new Animator());
        a.AddState(Flight, AnimationClip.Build(Flight, 1f, WrapMode.Loop).Active("Impact", (0, false)).Done());
        a.AddState(ActionNames.Impact, AnimationClip.Build(ActionNames.Impact, 0.5f, WrapMode.Once).Active("Impact", (0, true)).Done());
        a.DefaultState = Flight;
        return t;
    }
}
