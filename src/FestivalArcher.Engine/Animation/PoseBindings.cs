using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// The objects a set of clips writes, found once by path, and the per-frame blend of their
/// weighted samples. Every array is sized at resolve time; sampling allocates nothing.
/// </summary>
sealed class PoseBindings
{
    readonly SceneObject?[] targets;
    readonly CurveProperty[] props;
    readonly Vector3[] restVec;
    readonly Quaternion[] restRot;
    readonly bool[] restFlag;
    readonly Vector3[] accVec;
    readonly Vector4[] accRot;
    readonly float[] accW;
    readonly bool[] accFlag;
    readonly float[] accFlagW;
    readonly int[][] clipMaps;

    public int Count => targets.Length;
    public SceneObject? Target(int binding) => targets[binding];

    PoseBindings(int n, int clipCount)
    {
        targets = new SceneObject?[n];
        props = new CurveProperty[n];
        restVec = new Vector3[n];
        restRot = new Quaternion[n];
        restFlag = new bool[n];
        accVec = new Vector3[n];
        accRot = new Vector4[n];
        accW = new float[n];
        accFlag = new bool[n];
        accFlagW = new float[n];
        clipMaps = new int[clipCount][];
    }

    /// <summary>
    /// Bind every curve of the clips (indexed as in the list) below owner. A path that finds no
    /// object is logged once here and its curves are skipped from then on.
    /// </summary>
    public static PoseBindings Resolve(SceneObject owner, IReadOnlyList<AnimationClip> clips, string who)
    {
        var keys = new Dictionary<(string, CurveProperty), int>();
        var found = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        var order = new List<(string path, CurveProperty prop)>();
        for (int c = 0; c < clips.Count; c++)
        {
            foreach (var curve in clips[c].curves)
            {
                var key = (curve.Path, curve.Property);
                if (keys.ContainsKey(key)) continue;
                keys[key] = order.Count;
                order.Add(key);
            }
        }
        var b = new PoseBindings(order.Count, clips.Count);
        for (int i = 0; i < order.Count; i++)
        {
            var (path, prop) = order[i];
            if (!found.TryGetValue(path, out var target))
            {
                target = path.Length == 0 ? owner : owner.Find(path);
                found[path] = target;
                if (target == null) owner.Scene?.Log.Log($"{who} on '{owner.Name}': no object at \"{path}\"");
            }
            b.targets[i] = target;
            b.props[i] = prop;
            if (target != null)
            {
                b.restVec[i] = prop == CurveProperty.LocalScale ? target.LocalScale : target.LocalPosition;
                b.restRot[i] = target.LocalRotation;
                b.restFlag[i] = target.ActiveSelf;
            }
        }
        for (int c = 0; c < clips.Count; c++)
        {
            var cs = clips[c].curves;
            var map = new int[cs.Length];
            for (int k = 0; k < cs.Length; k++) map[k] = keys[(cs[k].Path, cs[k].Property)];
            b.clipMaps[c] = map;
        }
        return b;
    }

    public void Begin()
    {
        Array.Clear(accW);
        Array.Clear(accFlagW);
    }

    /// <summary>Add one clip's pose at clip time t with a weight.</summary>
    public void Accumulate(int clipIndex, AnimationClip clip, float t, float weight)
    {
        if (weight <= 0) return;
        var map = clipMaps[clipIndex];
        var curves = clip.curves;
        for (int k = 0; k < curves.Length; k++)
        {
            int b = map[k];
            if (targets[b] == null) continue;
            var curve = curves[k];
            switch (props[b])
            {
                case CurveProperty.LocalPosition:
                case CurveProperty.LocalScale:
                    accVec[b] = accW[b] > 0 ? accVec[b] + curve.SampleVector(t) * weight : curve.SampleVector(t) * weight;
                    accW[b] += weight;
                    break;
                case CurveProperty.LocalRotation:
                    AddRotation(b, curve.SampleRotation(t), weight);
                    break;
                case CurveProperty.Active:
                    if (weight > accFlagW[b]) { accFlagW[b] = weight; accFlag[b] = curve.SampleFlag(t); }
                    accW[b] += weight;
                    break;
            }
        }
    }

    void AddRotation(int b, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        if (accW[b] <= 0) { accRot[b] = v * weight; accW[b] = weight; return; }
        // q and -q are one rotation: add on the side of what is there already
        if (Vector4.Dot(accRot[b], v) < 0) v = -v;
        accRot[b] += v * weight;
        accW[b] += weight;
    }

    /// <summary>
    /// Write the blended pose. With fillRest, weight missing from 1 comes from the pose the
    /// objects had when bound, and bindings nothing touched return to it.
    /// </summary>
    public void Apply(bool fillRest)
    {
        for (int b = 0; b < targets.Length; b++)
        {
            var target = targets[b];
            if (target == null) continue;
            float w = accW[b];
            float rest = fillRest ? MathF.Max(0, 1 - w) : 0;
            if (w <= 0 && rest <= 0) continue;
            switch (props[b])
            {
                case CurveProperty.LocalPosition:
                    target.LocalPosition = (accVec[b] * (w > 0 ? 1 : 0) + restVec[b] * rest) / (w + rest);
                    break;
                case CurveProperty.LocalScale:
                    target.LocalScale = (accVec[b] * (w > 0 ? 1 : 0) + restVec[b] * rest) / (w + rest);
                    break;
                case CurveProperty.LocalRotation:
                    if (rest > 0) AddRotation(b, restRot[b], rest);
                    var r = accRot[b];
                    if (r.LengthSquared() > 1e-12f) target.LocalRotation = new Quaternion(r.X, r.Y, r.Z, r.W);
                    break;
                case CurveProperty.Active:
                    bool on = rest > accFlagW[b] ? restFlag[b] : accFlag[b];
                    if (target.ActiveSelf != on) target.SetActive(on);
                    break;
            }
        }
    }
}
