using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>The effigy's target: a painted board on a bracket that reaches back to the body.</summary>
public static class TargetArt
{
    public static void Build(SceneObject target)
    {
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Rgba[] rings = [new(245, 240, 225), new(220, 40, 40), new(40, 90, 220), new(240, 190, 60)];
        float[] radii = [0.34f, 0.25f, 0.15f, 0.06f];
        var parts = new List<MeshPart>();
        for (int i = 0; i < rings.Length; i++)
            parts.Add(new(MeshBuilder.Cylinder(radii[i], 0.04f + 0.01f * i, rings[i], 16), Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(0, 0, -0.005f * i)));
        Show(target, "Board", MeshBuilder.MergeOne(parts, "target"));
        // a unit-long bracket, stretched by TargetBracket to fit each level
        Show(target, "Bracket", MeshBuilder.Box(new Vector3(0.06f, 0.06f, 1f), new Rgba(120, 78, 44), Matrix4x4.CreateTranslation(0, 0, 0.5f)));
    }

    static void Show(SceneObject parent, string name, Mesh mesh) => new SceneObject(name, parent).AddComponent(new MeshRenderer(mesh));
}
