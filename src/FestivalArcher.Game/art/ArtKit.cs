using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>Placement matrices and the colours the fair is painted with.</summary>
internal static class Kit
{
    /// <summary>Scale, then turn by Euler degrees (z, x, y), then move; the engine's own order.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 euler = default, Vector3? scale = null)
    {
        var m = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);
        return scale is Vector3 s ? Matrix4x4.CreateScale(s) * m : m;
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A placement that carries a unit cylinder or box of length 1 along y from a to b.</summary>
    public static Matrix4x4 Between(Vector3 a, Vector3 b, float thickness) => Between(a, b, new Vector2(thickness));

    /// <summary>As above with a width (local x) and a depth (local z) of their own: blades, planks.</summary>
    public static Matrix4x4 Between(Vector3 a, Vector3 b, Vector2 thickness)
    {
        var d = b - a;
        float len = d.Length();
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        var rot = FromTo(Vector3.UnitY, dir);
        return Matrix4x4.CreateScale(thickness.X, len, thickness.Y) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) / 2);
    }

    /// <summary>A unit solid scaled to size, turned and moved.</summary>
    public static Matrix4x4 Sized(Vector3 centre, Vector3 size, Vector3 euler = default) => At(centre, euler, size);

    public static Matrix4x4 Ball(Vector3 centre, float radius) => Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(centre);

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + dot));
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 position = default, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position };
        if (euler != default) o.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A renderer for one mesh on an object of its own.</summary>
    public static MeshRenderer Show(SceneObject owner, Mesh mesh, bool unlit = false, Rgba? tint = null)
    {
        var r = owner.AddComponent(new MeshRenderer(mesh) { Unlit = unlit });
        if (tint is Rgba t) r.Tint = t;
        return r;
    }

    // festival palette
    public static readonly Rgba Gold = new(240, 185, 50);
    public static readonly Rgba DeepRed = new(170, 25, 30);
    public static readonly Rgba Saffron = new(250, 140, 20);
    public static readonly Rgba Marigold = new(255, 170, 0);
    public static readonly Rgba Magenta = new(215, 40, 130);
    public static readonly Rgba Teal = new(20, 150, 150);
    public static readonly Rgba Emerald = new(30, 140, 70);
    public static readonly Rgba Royal = new(40, 60, 170);
    public static readonly Rgba Cream = new(250, 235, 205);
    public static readonly Rgba Skin = new(205, 150, 110);
    public static readonly Rgba Ink = new(25, 20, 25);
    public static readonly Rgba Wood = new(120, 80, 45);
    public static readonly Rgba Bamboo = new(190, 160, 90);
    public static readonly Rgba Terracotta = new(185, 90, 50);
    public static readonly Rgba Bulb = new(255, 225, 150);
}

/// <summary>
/// Pieces of one object collected in its own frame, then merged into one lit and one unlit
/// (glowing) mesh: the renderer's cost follows triangles and draw calls, so statics share one.
/// </summary>
internal sealed class Parts
{
    readonly List<MeshPart> lit = new();
    readonly List<MeshPart> glow = new();
    readonly Matrix4x4 shift;

    /// <summary>Pieces are given in the frame of a parent; origin is where the owner sits in it.</summary>
    public Parts(Vector3 origin = default) => shift = Matrix4x4.CreateTranslation(-origin);

    public Parts Add(Mesh mesh) => Add(mesh, Matrix4x4.Identity, Rgba.White);
    public Parts Add(Mesh mesh, Matrix4x4 place) => Add(mesh, place, Rgba.White);
    /// <summary>A shared white unit mesh, placed and painted.</summary>
    public Parts Add(Mesh mesh, Matrix4x4 place, Rgba color) { lit.Add(new MeshPart(mesh, place * shift, color)); return this; }
    public Parts Glow(Mesh mesh) => Glow(mesh, Matrix4x4.Identity, Rgba.White);
    public Parts Glow(Mesh mesh, Matrix4x4 place) => Glow(mesh, place, Rgba.White);
    public Parts Glow(Mesh mesh, Matrix4x4 place, Rgba color) { glow.Add(new MeshPart(mesh, place * shift, color)); return this; }

    public int Count => lit.Count + glow.Count;

    /// <summary>Put the merged meshes on the owner (one renderer per 65k-vertex chunk).</summary>
    public SceneObject Into(SceneObject owner, string name)
    {
        if (lit.Count > 0)
            foreach (var m in MeshBuilder.Merge(lit, name)) owner.AddComponent(new MeshRenderer(m));
        if (glow.Count > 0)
            foreach (var m in MeshBuilder.Merge(glow, name + "-glow")) owner.AddComponent(new MeshRenderer(m) { Unlit = true });
        lit.Clear();
        glow.Clear();
        return owner;
    }
}

/// <summary>White unit meshes shared by every builder: placed by a matrix, painted by the part colour.</summary>
internal static class Unit
{
    /// <summary>Radius 1, height 1, along y.</summary>
    public static readonly Mesh Cylinder6 = MeshBuilder.Cylinder(1, 1, Rgba.White, 6);
    public static readonly Mesh Cylinder8 = MeshBuilder.Cylinder(1, 1, Rgba.White, 8);
    /// <summary>Size 1 on every side.</summary>
    public static readonly Mesh Box = MeshBuilder.Box(1, Rgba.White);
    /// <summary>Radius 1.</summary>
    public static readonly Mesh Sphere6 = MeshBuilder.Sphere(1, Rgba.White, 6, 4);
    public static readonly Mesh Sphere10 = MeshBuilder.Sphere(1, Rgba.White, 10, 7);
    /// <summary>Radius 1, eight faces: for the hundreds of glowing bulbs.</summary>
    public static readonly Mesh Bulb = MeshBuilder.Sphere(1, Rgba.White, 4, 2);
    /// <summary>Radius 1, height 1, tip up.</summary>
    public static readonly Mesh Cone6 = MeshBuilder.Cone(1, 1, Rgba.White, 6);
    public static readonly Mesh Cone8 = MeshBuilder.Cone(1, 1, Rgba.White, 8);
}
