/*
 * Holds the object tree that components, physics and UI share, with each node's pose stored
 * relative to its parent. World values are worked out on demand by walking up the parents, so
 * moving one object carries its whole subtree without touching it. Pose writes notify nobody: the
 * physics step reads the world pose and compares it with the last one it saw. Changes of activity,
 * parent or components are instead pushed to the scene, and the first two to the UI system as
 * well. Without a scene those scene calls are skipped and activity is derived by walking up.
 */
using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// A node of the scene: name, tag, activity, a transform in a left-handed y-up world, and components.
/// An object with no scene is a template: it gets no callbacks until copied into a scene.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    SceneObject? parent;
    bool activeSelf = true;
    /// <summary>
    /// Cached result for objects in a scene, stored from outside through ActiveFlag;
    /// ActiveInHierarchy trusts it only while Scene is set.
    /// </summary>
    bool activeInHierarchy;
    /// <summary>Widgets attached at or under this object, so changes far from the UI skip it.</summary>
    internal int widgetsBelow;

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; internal set; }
    public bool Destroyed { get; internal set; }
    /// <summary>A destroy was asked for and runs at the end of this frame; physics drops the object at once.</summary>
    internal bool DestroyPending { get; set; }
    /// <summary>Order of creation inside the scene; used to keep ties stable.</summary>
    internal long Serial { get; set; }

    public SceneObject(string name) => Name = name;

    public SceneObject(string name, SceneObject? parent) : this(name)
    {
        // Passes keepWorld as false, so the untouched local pose is taken relative to the parent
        // and the new object starts exactly on it.
        if (parent != null) SetParent(parent, false);
    }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => Scene != null ? activeInHierarchy : activeSelf && (parent == null || parent.ActiveInHierarchy);

    // ---------------- activity ----------------

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Scene?.RefreshActivity(this);
        UiSystem.Reshaped(this);
    }

    /// <summary>
    /// Reads the parent's cached flag rather than walking up, so a parent must be refreshed before
    /// its children.
    /// </summary>
    internal bool ComputeActiveInHierarchy() => activeSelf && (parent == null || parent.activeInHierarchy);
    internal bool ActiveFlag { get => activeInHierarchy; set => activeInHierarchy = value; }

    // ---------------- hierarchy ----------------

    /// <summary>Re-parent; by default the world placement is kept.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so parenting an object to itself throws too, and it
        // throws before anything has changed.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become its own descendant");
        // Read while the old parent is still linked, because these getters go through it; after
        // the switch they would give different values.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        if (widgetsBelow > 0) UiSystem.Reshaped(parent);
        UiSystem.CountMove(this, -1);
        parent?.children.RemoveSame(this);
        parent = newParent;
        newParent?.children.Add(this);
        UiSystem.CountMove(this, 1);
        // The setters now convert through the new parent. With an unturned parent at x = 10 and
        // scale 2, a child at world x = 14 and scale 1 gets local x (14 - 10) / 2 = 2 and local
        // scale 0.5.
        if (keepWorld) { Position = wp; Rotation = wr; SetLossyScale(ws); }
        // A template object entering a scene is adopted by it; one that already has a scene only
        // needs its activity worked out again, since its new ancestors may be switched off.
        if (newParent?.Scene != null && Scene == null) newParent.Scene.Adopt(this);
        else Scene?.RefreshActivity(this);
        UiSystem.Reshaped(this);
    }

    /// <summary>Child by a path of names ("Menu/Play").</summary>
    public SceneObject? Find(string path)
    {
        // Matching starts with this object's children, so its own name is not part of the path.
        // The first child with a matching name wins, and a missing step gives null.
        SceneObject? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            SceneObject? next = null;
            foreach (var c in cur.children) if (c.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>
    /// Includes the root's name, unlike what Find takes: for "Hud/Menu/Play", Find on Hud needs
    /// "Menu/Play".
    /// </summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    // ---------------- components ----------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        // Owner and the list are set before registration, so the scene receives a component that
        // is already attached.
        component.Owner = this;
        components.Add(component);
        Scene?.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Matches by type test, so T may be a base class or an interface; the earliest added match
        // wins.
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            // Tests the child's own switch and skips its whole subtree. The object the search
            // starts on is searched even when inactive.
            if (!includeInactive && !ch.activeSelf) continue;
            var t = ch.GetComponentInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var t = o.GetComponent<T>();
            if (t != null) return t;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        // Here the starting object is tested as well, and inactive ones are included by default,
        // the reverse of GetComponentInChildren. Results are appended; the list is not cleared.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeInactive);
    }

    // ---------------- transform ----------------

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>
    /// Normalised on every write, so repeated small turns do not drift away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor acts first: the local turn, then the parent's. The setter cancels
        // the parent's turn from the left.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => localRotation = Quaternion.Normalize(parent == null ? value : Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>
    /// Multiplied axis by axis, taking no account of turns between the levels.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    void SetLossyScale(Vector3 world)
    {
        var ps = parent?.LossyScale ?? Vector3.One;
        localScale = new Vector3(Div(world.X, ps.X), Div(world.Y, ps.Y), Div(world.Z, ps.Z));
        // A zero parent scale cannot be divided out, so the world value is kept as the local one
        // instead of becoming infinite or NaN.
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Scale, then turn, then move: local x = 3 under scale 2 at x = 10, unturned, gives 16.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        // Undoes TransformPoint in reverse order, so 16 gives (16 - 10) / 2 = 3. An axis scaled to
        // zero has lost its coordinate and returns 0.
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    /// <summary>World matrix (scale, rotate, translate) in the engine's left-handed frame.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            // Row-vector order: the leftmost matrix acts first, which is why the parent's matrix
            // is multiplied on the right.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.WorldMatrix;
        }
    }

    /// <summary>Move in the object's own frame.</summary>
    public void Translate(Vector3 localDelta) => Position += Vector3.Transform(localDelta, Rotation);

    /// <summary>Move along world axes.</summary>
    public void TranslateWorld(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turn in the object's own frame by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Turn about a world axis through the object's own position.</summary>
    public void RotateAroundWorldAxis(Vector3 worldAxis, float degrees)
    {
        // An axis this short has no usable direction, and normalising a zero one would put NaN
        // into the rotation.
        if (worldAxis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.Deg2Rad * degrees);
        Rotation = q * Rotation;
    }

    /// <summary>Turn about a world axis through a world point, moving the object too.</summary>
    public void RotateAround(Vector3 point, Vector3 worldAxis, float degrees)
    {
        if (worldAxis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), MathUtil.Deg2Rad * degrees);
        // Swings the offset from the point, keeping its length: from (1, 0, 0) about the origin,
        // 90 degrees around y leads to (0, 0, -1). The rotation below then takes the same turn.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Face a world point (forward is +z), keeping world up.</summary>
    public void LookAt(Vector3 point)
    {
        var dir = point - Position;
        // A point within about 1e-6 of the object gives no direction to face, so the rotation
        // stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public override string ToString() => Path;
}
