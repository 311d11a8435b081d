using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>One piece of a merge: a mesh placed by a matrix and tinted by a colour.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Rgba Color)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Rgba.White) { }
}

/// <summary>
/// Low-poly procedural meshes with vertex colours. Solids are centred on the origin with y as
/// their axis; normals point outward and each triangle (a, b, c) faces along cross(b - a, c - a).
/// An optional transform places the result (a mirroring one keeps the faces outward).
/// Segment counts are small by default: the whole scene should stay near 30k triangles.
/// </summary>
public static class MeshBuilder
{
    public const int MaxVertices = ushort.MaxValue + 1;

    // ---------------- solids ----------------

    /// <summary>A box of the given full size; flat faces, 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size, Rgba color, Matrix4x4? transform = null)
    {
        var g = new Geometry(24, 36);
        var h = size / 2;
        Face(g, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(g, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(g, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(g, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(g, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(g, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        return g.Build("box", color, transform);

        // centre c with half-axes u, v where cross(u, v) points along c
        static void Face(Geometry g, Vector3 c, Vector3 u, Vector3 v)
        {
            var n = Vector3.Normalize(c);
            int a = g.Vertex(c - u - v, n);
            g.Vertex(c + u - v, n);
            g.Vertex(c + u + v, n);
            g.Vertex(c - u + v, n);
            g.Triangle(a, a + 1, a + 2);
            g.Triangle(a, a + 2, a + 3);
        }
    }

    public static Mesh Box(float size, Rgba color, Matrix4x4? transform = null) => Box(new Vector3(size), color, transform);

    /// <summary>
    /// A far look-alike of a mesh: the box of its bounds (12 triangles), each end coloured like the
    /// part of the mesh at that end along its longest side, so a far arrow keeps its fletching and its tip.
    /// </summary>
    public static Mesh StandIn(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var min = mesh.BoundsMin; var max = mesh.BoundsMax;
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float mid = (Get(min, axis) + Get(max, axis)) / 2;
        var sum = new float[8];
        var pos = mesh.Positions; var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i++)
        {
            int end = Get(pos[i], axis) < mid ? 0 : 4;
            sum[end] += col[i].R; sum[end + 1] += col[i].G; sum[end + 2] += col[i].B; sum[end + 3]++;
        }
        Rgba Mean(int e) => sum[e + 3] == 0 ? Rgba.White
            : new Rgba((byte)(sum[e] / sum[e + 3]), (byte)(sum[e + 1] / sum[e + 3]), (byte)(sum[e + 2] / sum[e + 3]));
        Rgba low = Mean(0), high = Mean(4);
        var box = Box(Vector3.Max(size, new Vector3(1e-3f)), Rgba.White, Matrix4x4.CreateTranslation((min + max) / 2));
        var colors = new Rgba[box.Positions.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = Get(box.Positions[i], axis) < mid ? low : high;
        var standIn = new Mesh(box.Positions, box.Normals, colors, box.Indices) { Name = mesh.Name + " far" };
        return standIn;

        static float Get(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
    }

    /// <summary>A latitude/longitude sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, Rgba color, int segments = 12, int rings = 8, Matrix4x4? transform = null)
    {
        rings = Math.Max(2, rings);
        var strip = new List<(Vector2 p, Vector2 n)>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            // exact poles, so the revolve closes them
            var n = i == 0 ? new Vector2(0, -1) : i == rings ? new Vector2(0, 1) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add((n * radius, n));
        }
        var g = new Geometry();
        Revolve(g, strip, segments);
        return g.Build("sphere", color, transform);
    }

    /// <summary>A capped cylinder of full height along y.</summary>
    public static Mesh Cylinder(float radius, float height, Rgba color, int segments = 12, bool caps = true, Matrix4x4? transform = null)
    {
        float h = height / 2;
        var g = new Geometry();
        if (caps) Revolve(g, Strip((new(0, -h), new(0, -1)), (new(radius, -h), new(0, -1))), segments);
        Revolve(g, Strip((new(radius, -h), new(1, 0)), (new(radius, h), new(1, 0))), segments);
        if (caps) Revolve(g, Strip((new(radius, h), new(0, 1)), (new(0, h), new(0, 1))), segments);
        return g.Build("cylinder", color, transform);
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, Rgba color, int segments = 12, Matrix4x4? transform = null)
    {
        float h = height / 2;
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var g = new Geometry();
        Revolve(g, Strip((new(0, -h), new(0, -1)), (new(radius, -h), new(0, -1))), segments);
        Revolve(g, Strip((new(radius, -h), slant), (new(0, h), slant)), segments);
        return g.Build("cone", color, transform);
    }

    /// <summary>A capsule of full height (tip to tip) along y; a height below 2 radii gives a sphere.</summary>
    public static Mesh Capsule(float radius, float height, Rgba color, int segments = 12, int capRings = 4, Matrix4x4? transform = null)
    {
        capRings = Math.Max(1, capRings);
        float c = MathF.Max(0, height / 2 - radius);
        var strip = new List<(Vector2 p, Vector2 n)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            var n = i == 0 ? new Vector2(0, -1) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add((n * radius + new Vector2(0, -c), n));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            var n = i == capRings ? new Vector2(0, 1) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add((n * radius + new Vector2(0, c), n));
        }
        var g = new Geometry();
        Revolve(g, strip, segments);
        return g.Build("capsule", color, transform);
    }

    /// <summary>A ring around the y axis: major radius to the tube's centre, minor radius of the tube.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, Rgba color, int majorSegments = 16, int minorSegments = 8, Matrix4x4? transform = null)
    {
        minorSegments = Math.Max(3, minorSegments);
        var strip = new List<(Vector2 p, Vector2 n)>(minorSegments + 1);
        for (int i = 0; i <= minorSegments; i++)
        {
            // counter-clockwise from the outer equator, so the profile's right side is outside
            float a = MathF.Tau * i / minorSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            strip.Add((new Vector2(majorRadius, 0) + n * minorRadius, n));
        }
        var g = new Geometry();
        Revolve(g, strip, majorSegments);
        return g.Build("torus", color, transform);
    }

    /// <summary>
    /// Revolve a profile around the y axis. Points are (radius, height), ordered so the outside
    /// is on the right of the direction of travel (bottom to top along the outer wall); a point
    /// at radius 0 closes the surface there. Smooth shares normals between neighbouring edges;
    /// otherwise each edge is a flat band.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, Rgba color, int segments = 12, bool smooth = true, Matrix4x4? transform = null)
    {
        if (profile.Length < 2) throw new ArgumentException("a profile needs two points", nameof(profile));
        var g = new Geometry();
        if (smooth)
        {
            var strip = new List<(Vector2 p, Vector2 n)>(profile.Length);
            for (int i = 0; i < profile.Length; i++)
            {
                var n = Vector2.Zero;
                if (i > 0) n += EdgeNormal(profile[i - 1], profile[i]);
                if (i < profile.Length - 1) n += EdgeNormal(profile[i], profile[i + 1]);
                strip.Add((profile[i], n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY));
            }
            Revolve(g, strip, segments);
        }
        else
        {
            for (int i = 0; i < profile.Length - 1; i++)
            {
                var n = EdgeNormal(profile[i], profile[i + 1]);
                Revolve(g, Strip((profile[i], n), (profile[i + 1], n)), segments);
            }
        }
        return g.Build("lathe", color, transform);

        static Vector2 EdgeNormal(Vector2 a, Vector2 b)
        {
            var d = b - a;
            var n = new Vector2(d.Y, -d.X);
            return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.Zero;
        }
    }

    /// <summary>
    /// A flat polygon in the xy plane (either winding, no self-crossing; concave is fine) extruded
    /// along z from -depth/2 to +depth/2, with flat caps and walls.
    /// </summary>
    public static Mesh Extrude(ReadOnlySpan<Vector2> polygon, float depth, Rgba color, Matrix4x4? transform = null)
    {
        if (polygon.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(polygon));
        var pts = polygon.ToArray();
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        var tris = Triangulate(pts);
        float h = depth / 2;
        var g = new Geometry();

        // counter-clockwise in xy faces +z
        int back = g.Count;
        foreach (var p in pts) g.Vertex(new Vector3(p, h), Vector3.UnitZ);
        for (int i = 0; i < tris.Count; i += 3) g.Triangle(back + tris[i], back + tris[i + 1], back + tris[i + 2]);
        int front = g.Count;
        foreach (var p in pts) g.Vertex(new Vector3(p, -h), -Vector3.UnitZ);
        for (int i = 0; i < tris.Count; i += 3) g.Triangle(front + tris[i], front + tris[i + 2], front + tris[i + 1]);

        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
            int k = g.Vertex(new Vector3(a, -h), n);
            g.Vertex(new Vector3(b, -h), n);
            g.Vertex(new Vector3(b, h), n);
            g.Vertex(new Vector3(a, h), n);
            g.Triangle(k, k + 1, k + 2);
            g.Triangle(k, k + 2, k + 3);
        }
        return g.Build("extrusion", color, transform);
    }

    /// <summary>A flat rectangle in the xz plane facing +y (ground, floors), optionally subdivided.</summary>
    public static Mesh Plane(Vector2 size, Rgba color, int subdivisions = 1, Matrix4x4? transform = null)
    {
        int n = Math.Max(1, subdivisions);
        var g = new Geometry((n + 1) * (n + 1), n * n * 6);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                g.Vertex(new Vector3((i / (float)n - 0.5f) * size.X, 0, (j / (float)n - 0.5f) * size.Y), Vector3.UnitY);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // cross(+z, +x) is +y
                g.Triangle(a, c, d);
                g.Triangle(a, d, b);
            }
        return g.Build("plane", color, transform);
    }

    /// <summary>A flat rectangle in the xy plane facing -z, toward a camera looking along +z (signs, panels).</summary>
    public static Mesh Quad(Vector2 size, Rgba color, Matrix4x4? transform = null)
    {
        var g = new Geometry(4, 6);
        var h = size / 2;
        var n = -Vector3.UnitZ;
        g.Vertex(new Vector3(-h.X, -h.Y, 0), n);
        g.Vertex(new Vector3(-h.X, h.Y, 0), n);
        g.Vertex(new Vector3(h.X, h.Y, 0), n);
        g.Vertex(new Vector3(h.X, -h.Y, 0), n);
        // cross(+y, +x) is -z
        g.Triangle(0, 1, 2);
        g.Triangle(0, 2, 3);
        return g.Build("quad", color, transform);
    }

    // ---------------- merging ----------------

    /// <summary>
    /// Combine parts into as few meshes as fit the 16-bit index limit (65,536 vertices each),
    /// starting a new mesh when the next part would not fit; a part is never split. Vertex colours
    /// are multiplied by the part's colour (white keeps them). A part too big for one mesh throws.
    /// </summary>
    public static List<Mesh> Merge(IReadOnlyList<MeshPart> parts, string name = "merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new List<Mesh>();
        int start = 0;
        while (start < parts.Count)
        {
            int verts = 0, indices = 0, end = start;
            while (end < parts.Count)
            {
                var m = parts[end].Mesh;
                if (m.Positions.Length > MaxVertices) throw new ArgumentException($"part {end} has {m.Positions.Length} vertices, more than one mesh holds", nameof(parts));
                if (verts + m.Positions.Length > MaxVertices) break;
                verts += m.Positions.Length;
                indices += m.Indices.Length;
                end++;
            }
            var g = new Geometry(verts, indices);
            for (int i = start; i < end; i++) g.Append(parts[i]);
            result.Add(g.Build(result.Count == 0 ? name : name + "#" + result.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), null, null));
            start = end;
        }
        return result;
    }

    /// <summary>Merge parts that must fit one mesh; throws when they do not.</summary>
    public static Mesh MergeOne(IReadOnlyList<MeshPart> parts, string name = "merged")
    {
        var list = Merge(parts, name);
        if (list.Count > 1) throw new ArgumentException("the parts need more than one mesh; use Merge", nameof(parts));
        return list.Count == 1 ? list[0] : new Mesh(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Rgba>(), Array.Empty<ushort>()) { Name = name };
    }

    // ---------------- helpers ----------------

    static List<(Vector2 p, Vector2 n)> Strip((Vector2 p, Vector2 n) a, (Vector2 p, Vector2 n) b) => new() { a, b };

    /// <summary>
    /// Revolve rows (radius, height) with their 2-D normals around y. A point at angle θ is
    /// (r cos θ, y, r sin θ); quads (i, j), (i+1, j), (i+1, j+1), (i, j+1) face along
    /// cross(profile tangent, angular tangent), the right side of the profile.
    /// </summary>
    static void Revolve(Geometry g, List<(Vector2 p, Vector2 n)> rows, int segments)
    {
        segments = Math.Max(3, segments);
        int cols = segments + 1;
        int first = g.Count;
        foreach (var (p, n) in rows)
        {
            for (int j = 0; j <= segments; j++)
            {
                float a = j == segments ? 0 : MathF.Tau * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var normal = new Vector3(n.X * c, n.Y, n.X * s);
                g.Vertex(new Vector3(p.X * c, p.Y, p.X * s), normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
            }
        }
        for (int i = 0; i < rows.Count - 1; i++)
        {
            bool poleHere = MathF.Abs(rows[i].p.X) < 1e-7f;
            bool poleNext = MathF.Abs(rows[i + 1].p.X) < 1e-7f;
            if (poleHere && poleNext) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = first + i * cols + j, b = a + cols, c = b + 1, d = a + 1;
                // a row at radius 0 collapses one triangle of each quad
                if (!poleNext) g.Triangle(a, b, c);
                if (!poleHere) g.Triangle(a, c, d);
            }
        }
    }

    static float SignedArea(Vector2[] p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s / 2;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns index triples.</summary>
    static List<int> Triangulate(Vector2[] p)
    {
        var result = new List<int>((p.Length - 2) * 3);
        var idx = new List<int>(p.Length);
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < p.Length * p.Length)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = p[ia]; var b = p[ib]; var c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(p[o], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            // degenerate input (collinear runs): drop a vertex rather than loop forever
            if (!clipped) idx.RemoveAt(0);
        }
        if (idx.Count == 3 && Cross(p[idx[1]] - p[idx[0]], p[idx[2]] - p[idx[1]]) > 1e-9f)
        {
            result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]);
        }
        return result;

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
            Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;
    }

    /// <summary>Growable vertex and index lists for building one mesh.</summary>
    sealed class Geometry
    {
        readonly List<Vector3> pos;
        readonly List<Vector3> nrm;
        readonly List<Rgba> col;
        readonly List<int> ind;

        public Geometry(int vertices = 64, int indices = 192)
        {
            pos = new(vertices); nrm = new(vertices); col = new(vertices); ind = new(indices);
        }

        public int Count => pos.Count;

        public int Vertex(Vector3 p, Vector3 n, Rgba c = default)
        {
            pos.Add(p); nrm.Add(n); col.Add(c);
            return pos.Count - 1;
        }

        public void Triangle(int a, int b, int c) { ind.Add(a); ind.Add(b); ind.Add(c); }

        public void Append(in MeshPart part)
        {
            var m = part.Mesh;
            var t = part.Transform;
            var nt = NormalMatrix(t);
            bool mirror = t.GetDeterminant() < 0;
            int baseIndex = pos.Count;
            for (int i = 0; i < m.Positions.Length; i++)
            {
                pos.Add(Vector3.Transform(m.Positions[i], t));
                nrm.Add(SafeNormalize(Vector3.TransformNormal(m.Normals[i], nt)));
                col.Add(Multiply(m.Colors[i], part.Color));
            }
            var src = m.Indices;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                ind.Add(baseIndex + src[i]);
                ind.Add(baseIndex + (mirror ? src[i + 2] : src[i + 1]));
                ind.Add(baseIndex + (mirror ? src[i + 1] : src[i + 2]));
            }
        }

        /// <summary>Make the mesh: one colour for every vertex (or keep them when null), then place it.</summary>
        public Mesh Build(string name, Rgba? color, Matrix4x4? transform)
        {
            if (pos.Count > MaxVertices) throw new InvalidOperationException($"{name}: {pos.Count} vertices exceed one mesh; use fewer segments");
            var p = pos.ToArray();
            var n = nrm.ToArray();
            var c = col.ToArray();
            if (color is Rgba one) Array.Fill(c, one);
            var idx = new ushort[ind.Count];
            bool mirror = false;
            if (transform is Matrix4x4 t)
            {
                var nt = NormalMatrix(t);
                for (int i = 0; i < p.Length; i++)
                {
                    p[i] = Vector3.Transform(p[i], t);
                    n[i] = SafeNormalize(Vector3.TransformNormal(n[i], nt));
                }
                mirror = t.GetDeterminant() < 0;
            }
            for (int i = 0; i + 2 < ind.Count; i += 3)
            {
                idx[i] = (ushort)ind[i];
                idx[i + 1] = (ushort)(mirror ? ind[i + 2] : ind[i + 1]);
                idx[i + 2] = (ushort)(mirror ? ind[i + 1] : ind[i + 2]);
            }
            return new Mesh(p, n, c, idx) { Name = name };
        }

        static Matrix4x4 NormalMatrix(Matrix4x4 t)
        {
            // normals follow the inverse transpose, so non-uniform scale keeps them perpendicular
            if (!Matrix4x4.Invert(t, out var inv)) return t;
            return Matrix4x4.Transpose(inv);
        }

        static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

        static Rgba Multiply(Rgba a, Rgba b) =>
            new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
    }
}
