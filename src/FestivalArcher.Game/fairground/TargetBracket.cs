using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;

namespace FestivalArcher.Game.Fairground;

/// <summary>Stretches the target's bracket back to the effigy's body wherever a level puts the target.</summary>
public sealed class TargetBracket : Component, IUpdate, IStart
{
    SceneObject? bracket;
    // where the target stood at the last stretch; NaN until the first
    Vector3 stretchedFor = new(float.NaN);

    public void Start()
    {
        bracket = Owner.Find("Bracket");
        Update();
    }

    public void Update()
    {
        if (bracket == null) return;
        var at = Owner.Position;
        // the target moves only at a level start: a scale set each frame would redraw the bracket
        if (at == stretchedFor) return;
        stretchedFor = at;
        float length = MathF.Max(0.05f, RangeLayout.BodyFront(at.Y) - at.Z);
        bracket.LocalScale = new Vector3(1, 1, length);
    }
}
