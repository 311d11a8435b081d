using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Triangle mesh data in the engine's left-handed frame. A triangle (a, b, c) faces where
/// cross(b - a, c - a) points; the renderer mirrors z and reverses the order itself.
/// Hosts upload it once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Rgba[] Colors { get; private set; }
    public ushort[] Indices { get; private set; }
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public string Name { get; set; } = "mesh";
    public int TriangleCount => Indices.Length / 3;

    public Mesh(Vector3[] positions, Vector3[] normals, Rgba[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices;
        Validate();
        ComputeBounds();
    }

    public void Replace(Vector3[] positions, Vector3[] normals, Rgba[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices;
        Validate();
        ComputeBounds();
        Version++;
    }

    void Validate()
    {
        if (Normals.Length != Positions.Length || Colors.Length != Positions.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (Indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles");
        foreach (var i in Indices) if (i >= Positions.Length) throw new ArgumentException("index out of range");
    }

    void ComputeBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var p in Positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        BoundsMin = mn; BoundsMax = mx;
    }
}

/// <summary>Draws a mesh at its object's placement, tinted by a colour.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Rgba Tint = Rgba.White;
    public bool Visible = true;
    /// <summary>Glowing things (lanterns, flames, laser) ignore lighting and fog.</summary>
    public bool Unlit;
    /// <summary>
    /// A cheap look-alike drawn instead where the whole mesh spans fewer than
    /// <see cref="StandInPixels"/> on screen (its bounds' diameter), too small for the detail to
    /// show; hosts may draw many of them together.
    /// </summary>
    public Mesh? StandIn;
    public float StandInPixels = 24f;
    /// <summary>
    /// A lighter model drawn instead where the whole mesh spans fewer than
    /// <see cref="MidDetailPixels"/> (and no stand-in is drawn): the detail it leaves out is a
    /// pixel or two across there, so a near mesh is always drawn whole.
    /// </summary>
    public Mesh? MidDetail;
    public float MidDetailPixels = 80f;
    /// <summary>
    /// A model between <see cref="MidDetail"/> and the whole mesh, drawn where the mesh spans
    /// fewer than <see cref="NearDetailPixels"/> and the lighter ones do not apply: what it leaves
    /// out is under a pixel across there.
    /// </summary>
    public Mesh? NearDetail;
    public float NearDetailPixels = 160f;

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh) => Mesh = mesh;
    public MeshRenderer(Mesh mesh, Rgba tint) { Mesh = mesh; Tint = tint; }
}

/// <summary>A coloured point light.</summary>
public sealed class PointLight : Component
{
    public Rgba Color = Rgba.White;
    public float Intensity = 1f;
    public float Range = 6f;
}

/// <summary>Scene-wide lighting: ambient, the sun, fog and the sky gradient.</summary>
public sealed class RenderEnvironment
{
    public Rgba Ambient = new(70, 60, 90);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.6f, 0.7f));
    public Rgba SunColor = new(255, 170, 110);
    public Rgba FogColor = new(60, 40, 70);
    public float FogDensity = 0.02f;
    public Rgba SkyTop = new(25, 20, 60);
    public Rgba SkyHorizon = new(230, 120, 80);
}
