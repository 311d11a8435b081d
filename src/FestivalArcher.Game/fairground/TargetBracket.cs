using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;

namespace FestivalArcher.Game.Fairground;

/// <summary>Stretches the target's bracket back to the effigy's body wherever a level puts the target.</summary>
public sealed class TargetBracket : Component, IUpdate, IStart
{
    SceneObject? bracket;

    public void Start()
    {
        bracket = Owner.Find("Bracket");
        Update();
    }

    public void Update()
    {
        if (bracket == null) return;
        var at = Owner.Position;
        float length = MathF.Max(0.05f, RangeLayout.BodyFront(at.Y) - at.Z);
        bracket.LocalScale = new Vector3(1, 1, length);
    }
}
