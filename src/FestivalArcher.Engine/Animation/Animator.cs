using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// A state animator with one layer. States play clips (or blends of clips along a float
/// parameter); transitions change state on float and bool parameters with a cross-fade.
///
/// Time: each state keeps a normalised time (seconds / clip length) that grows past 1 on
/// every loop and past the end of a once clip, whose pose then holds. A state without clips
/// counts as one second long. From the moment a transition or play starts, the state entered
/// is the current one.
///
/// Root motion: a clip's root motion curve gives this frame's displacement, turned into world
/// space by the object's rotation and exposed as <see cref="DeltaPosition"/>. With
/// <see cref="ApplyRootMotion"/> on the animator also applies it: see there.
///
/// Set-up (states, parameters, transitions) is shared by copies of a template; playback and
/// parameter values are each copy's own. Becoming active enters the default state.
/// </summary>
public sealed class Animator : Component, IEngineAnimated
{
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, int> stateByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> stateByHash = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly List<(string name, bool isBool, float initial)> parameters = new();
    readonly Dictionary<string, int> paramByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> paramByHash = new();
    readonly List<AnimationClip> clipList = new();
    int defaultState = -1;
    int setUpVersion;
    Runtime? rt;

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed = 1f;
    /// <summary>
    /// Apply the root motion of the clips. An object carrying a dynamic Rigidbody is walked by
    /// velocity (<see cref="Rigidbody.MoveByRootMotion"/>, so walls stop it); any other object is
    /// moved by its transform. A component that applies the motion itself: on a dynamic body it
    /// calls MoveByRootMotion after the animation, which replaces the animator's, so either way
    /// it counts once; without a body it leaves this off and moves the object by DeltaPosition.
    /// </summary>
    public bool ApplyRootMotion;

    sealed class Runtime
    {
        public SceneObject? owner;
        public PoseBindings? bindings;
        public int boundVersion = -1;
        public float[] values = Array.Empty<float>();
        public float[] velocities = Array.Empty<float>();
        public int current = -1;
        public double currentTime;
        public int previous = -1;
        public double previousTime;
        public float fade;
        public float fadeElapsed;
        public bool stopped;
        public Vector3 delta;
        public HashSet<(string what, string name)>? logged;
        public HashSet<(string what, int id)>? loggedIds;
    }

    /// <summary>A stable id for a state or parameter name (FNV-1a of its characters).</summary>
    public static int Hash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------------- set-up ----------------

    /// <summary>Add a state playing one clip (or none). The first state added is the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"state \"{name}\" exists", nameof(name));
        var s = new AnimatorState(this, name, clip, speed);
        stateByName[name] = states.Count;
        stateByHash[Hash(name)] = states.Count;
        states.Add(s);
        if (defaultState < 0) defaultState = states.Count - 1;
        SetUpChanged();
        return s;
    }

    /// <summary>Add a state blending clips along a float parameter; add its clips with <see cref="AnimatorState.AddMotion"/>.</summary>
    public AnimatorState AddBlendState(string name, string floatParameter, float speed = 1f) =>
        AddState(name, null, speed).BlendBy(floatParameter);

    public string? DefaultState
    {
        get => defaultState >= 0 ? states[defaultState].Name : null;
        set
        {
            if (value == null) { defaultState = -1; return; }
            if (!stateByName.TryGetValue(value, out var i)) throw new ArgumentException($"no state \"{value}\"", nameof(value));
            defaultState = i;
        }
    }

    public IReadOnlyList<AnimatorState> States => states;
    public bool HasState(string name) => stateByName.ContainsKey(name);

    public void AddFloat(string name, float initial = 0) => Declare(name, false, initial);
    public void AddBool(string name, bool initial = false) => Declare(name, true, initial ? 1 : 0);

    int Declare(string name, bool isBool, float initial)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (paramByName.TryGetValue(name, out var i))
        {
            if (parameters[i].isBool != isBool) throw new ArgumentException($"parameter \"{name}\" has another type", nameof(name));
            parameters[i] = (name, isBool, initial);
            return i;
        }
        i = parameters.Count;
        parameters.Add((name, isBool, initial));
        paramByName[name] = i;
        paramByHash[Hash(name)] = i;
        SetUpChanged();
        return i;
    }

    internal int ParameterIndex(string name, bool isBool, bool declare)
    {
        if (paramByName.TryGetValue(name, out var i))
        {
            if (parameters[i].isBool != isBool) throw new ArgumentException($"parameter \"{name}\" has another type", nameof(name));
            return i;
        }
        return declare ? Declare(name, isBool, 0) : -1;
    }

    /// <summary>A transition from one state to another.</summary>
    public AnimatorTransition AddTransition(string from, string to, float fade = 0.25f) =>
        AddTransitionCore(StateIndexOrThrow(from), StateIndexOrThrow(to), fade);

    /// <summary>A transition from any state (except the target itself); checked before the others.</summary>
    public AnimatorTransition AddTransitionFromAny(string to, float fade = 0.25f) =>
        AddTransitionCore(-1, StateIndexOrThrow(to), fade);

    AnimatorTransition AddTransitionCore(int from, int to, float fade)
    {
        var t = new AnimatorTransition(this, from, to, fade);
        // any-state transitions go first
        if (from < 0)
        {
            int at = 0;
            while (at < transitions.Count && transitions[at].from < 0) at++;
            transitions.Insert(at, t);
        }
        else transitions.Add(t);
        return t;
    }

    int StateIndexOrThrow(string name) =>
        stateByName.TryGetValue(name, out var i) ? i : throw new ArgumentException($"no state \"{name}\"", nameof(name));

    internal void SetUpChanged() => setUpVersion++;

    Runtime R
    {
        get
        {
            var r = rt;
            // a copy of a template shares this object's fields: give it its own playback
            if (r == null || r.owner != Owner)
            {
                r = rt = new Runtime { owner = Owner };
            }
            if (r.values.Length != parameters.Count) GrowValues(r);
            return r;
        }
    }

    void GrowValues(Runtime r)
    {
        var v = new float[parameters.Count];
        var vel = new float[parameters.Count];
        for (int i = 0; i < v.Length; i++) v[i] = i < r.values.Length ? r.values[i] : parameters[i].initial;
        for (int i = 0; i < Math.Min(vel.Length, r.velocities.Length); i++) vel[i] = r.velocities[i];
        r.values = v;
        r.velocities = vel;
    }

    // ---------------- state ----------------

    /// <summary>The state of layer 0 ("" when none).</summary>
    public string CurrentStateName { get { var r = R; return r.current >= 0 ? states[r.current].Name : ""; } }
    public int CurrentStateHash { get { var r = R; return r.current >= 0 ? Hash(states[r.current].Name) : 0; } }
    public bool IsInState(string name) { var r = R; return r.current >= 0 && states[r.current].Name == name; }
    public bool IsInTransition => R.previous >= 0;

    /// <summary>Normalised time of the current state of layer 0: 0 at its start, 1 at its end, above 1 after.</summary>
    public float NormalizedTime => (float)R.currentTime;

    /// <summary>World-space change of position from root motion in the last animation step.</summary>
    public Vector3 DeltaPosition => R.delta;

    /// <summary>Play a state from its start; playing the current state again keeps it going. An unknown state changes nothing.</summary>
    public void Play(string state)
    {
        if (!Find(state, out var i)) return;
        var r = R;
        if (r.current == i && r.previous < 0 && !r.stopped) return;
        Enter(r, i, 0);
    }

    /// <summary>Play a state from a normalised time, restarting it if it plays already.</summary>
    public void Play(string state, float normalizedTime)
    {
        if (!Find(state, out var i)) return;
        Enter(R, i, normalizedTime);
    }

    public void Play(int stateHash)
    {
        if (!stateByHash.TryGetValue(stateHash, out var i)) { LogOnce(stateHash, "no state"); return; }
        var r = R;
        if (r.current == i && r.previous < 0 && !r.stopped) return;
        Enter(r, i, 0);
    }

    /// <summary>Fade from the current state into another over some seconds.</summary>
    public void CrossFade(string state, float fade)
    {
        if (!Find(state, out var i)) return;
        var r = R;
        if (r.current == i) return;
        StartFade(r, i, fade);
    }

    /// <summary>Hold the pose; the next play starts again.</summary>
    public void Stop()
    {
        var r = R;
        r.stopped = true;
        r.previous = -1;
        r.delta = Vector3.Zero;
    }

    bool Find(string state, out int index)
    {
        if (state != null && stateByName.TryGetValue(state, out index)) return true;
        index = -1;
        LogOnce(state ?? "", "no state");
        return false;
    }

    static void Enter(Runtime r, int state, double normalizedTime)
    {
        r.current = state;
        r.currentTime = normalizedTime;
        r.previous = -1;
        r.stopped = false;
    }

    static void StartFade(Runtime r, int to, float fade)
    {
        if (r.current < 0 || r.stopped || fade <= 0) { Enter(r, to, 0); return; }
        r.previous = r.current;
        r.previousTime = r.currentTime;
        r.current = to;
        r.currentTime = 0;
        r.fade = fade;
        r.fadeElapsed = 0;
    }

    // ---------------- parameters ----------------

    public void SetFloat(string name, float value)
    {
        int i = Param(name, false);
        if (i >= 0) { var r = R; r.values[i] = value; r.velocities[i] = 0; }
    }

    /// <summary>Move a float toward a value, smoothly over about dampTime seconds (critically damped).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloatAt(Param(name, false), value, dampTime, deltaTime);

    public void SetFloat(int id, float value)
    {
        int i = Param(id, false);
        if (i >= 0) { var r = R; r.values[i] = value; r.velocities[i] = 0; }
    }

    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatAt(Param(id, false), value, dampTime, deltaTime);

    void SetFloatAt(int i, float target, float dampTime, float dt)
    {
        if (i < 0) return;
        var r = R;
        if (dampTime <= 0) { r.values[i] = target; r.velocities[i] = 0; return; }
        if (dt <= 0) return;
        r.values[i] = SmoothDamp(r.values[i], target, ref r.velocities[i], dampTime, dt);
    }

    /// <summary>Critically damped approach toward target; never overshoots.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    public float GetFloat(string name) { int i = Param(name, false); return i >= 0 ? R.values[i] : 0; }
    public float GetFloat(int id) { int i = Param(id, false); return i >= 0 ? R.values[i] : 0; }

    public void SetBool(string name, bool value) { int i = Param(name, true); if (i >= 0) R.values[i] = value ? 1 : 0; }
    public void SetBool(int id, bool value) { int i = Param(id, true); if (i >= 0) R.values[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, true); return i >= 0 && R.values[i] != 0; }
    public bool GetBool(int id) { int i = Param(id, true); return i >= 0 && R.values[i] != 0; }

    public bool HasParameter(string name) => paramByName.ContainsKey(name);

    int Param(string name, bool isBool)
    {
        if (name != null && paramByName.TryGetValue(name, out var i) && parameters[i].isBool == isBool) return i;
        LogOnce(name ?? "", isBool ? "no bool parameter" : "no float parameter");
        return -1;
    }

    int Param(int id, bool isBool)
    {
        if (paramByHash.TryGetValue(id, out var i) && parameters[i].isBool == isBool) return i;
        LogOnce(id, isBool ? "no bool parameter" : "no float parameter");
        return -1;
    }

    void LogOnce(string name, string what)
    {
        var r = R;
        r.logged ??= new HashSet<(string, string)>();
        if (!r.logged.Add((what, name))) return;
        Owner?.Scene?.Log.Log($"Animator on '{Owner.Name}': {what} \"{name}\"");
    }

    void LogOnce(int id, string what)
    {
        var r = R;
        r.loggedIds ??= new HashSet<(string, int)>();
        if (!r.loggedIds.Add((what, id))) return;
        Owner?.Scene?.Log.Log($"Animator on '{Owner.Name}': {what} with id {id}");
    }

    // ---------------- stepping ----------------

    protected internal override void EngineActiveChanged(bool active)
    {
        if (!active) return;
        var r = R;
        r.previous = -1;
        r.delta = Vector3.Zero;
        r.current = defaultState;
        r.currentTime = 0;
        r.stopped = false;
    }

    void Bind(Runtime r)
    {
        if (r.bindings != null && r.boundVersion == setUpVersion) return;
        clipList.Clear();
        foreach (var s in states)
        {
            s.clipIndex = new int[s.motions.Count];
            for (int m = 0; m < s.motions.Count; m++)
            {
                var clip = s.motions[m].clip;
                int at = clipList.IndexOf(clip);
                if (at < 0) { at = clipList.Count; clipList.Add(clip); }
                s.clipIndex[m] = at;
            }
        }
        r.bindings = PoseBindings.Resolve(Owner, clipList, "Animator");
        r.boundVersion = setUpVersion;
    }

    /// <summary>The two motions around the blend value and the share of the second.</summary>
    void BlendPair(Runtime r, AnimatorState s, out int a, out int b, out float u)
    {
        var ms = s.motions;
        a = 0; b = 0; u = 0;
        if (ms.Count <= 1 || s.blendParam < 0) return;
        float v = r.values[s.blendParam];
        if (v <= ms[0].threshold) return;
        int last = ms.Count - 1;
        if (v >= ms[last].threshold) { a = b = last; return; }
        int i = 0;
        while (i < last - 1 && v >= ms[i + 1].threshold) i++;
        a = i; b = i + 1;
        float span = ms[b].threshold - ms[a].threshold;
        u = span > 0 ? (v - ms[a].threshold) / span : 0;
    }

    float StateLength(Runtime r, AnimatorState s)
    {
        if (s.motions.Count == 0) return 1f;
        BlendPair(r, s, out var a, out var b, out var u);
        float len = s.motions[a].clip.Length * (1 - u) + s.motions[b].clip.Length * u;
        return len > 0 ? len : 1f;
    }

    double Advance(Runtime r, int state, double normalized, float dt)
    {
        var s = states[state];
        return normalized + dt * s.Speed / StateLength(r, s);
    }

    /// <summary>Sample a state into the pose and add its root motion between two normalised times.</summary>
    Vector3 SampleState(Runtime r, int state, double n0, double n1, float weight)
    {
        var s = states[state];
        if (s.motions.Count == 0 || weight <= 0) return Vector3.Zero;
        BlendPair(r, s, out var a, out var b, out var u);
        var root = Motion(r, s, a, n0, n1, weight * (1 - u));
        if (b != a) root += Motion(r, s, b, n0, n1, weight * u);
        return root;
    }

    Vector3 Motion(Runtime r, AnimatorState s, int m, double n0, double n1, float weight)
    {
        if (weight <= 0) return Vector3.Zero;
        var clip = s.motions[m].clip;
        double t1 = n1 * clip.Length;
        r.bindings!.Accumulate(s.clipIndex[m], clip, clip.LocalTime(t1), weight);
        if (!clip.HasRootMotion) return Vector3.Zero;
        return (clip.RootDisplacement(t1) - clip.RootDisplacement(n0 * clip.Length)) * weight;
    }

    void IEngineAnimated.Animate(float dt)
    {
        var r = R;
        r.delta = Vector3.Zero;
        if (r.current < 0)
        {
            if (defaultState < 0 || r.stopped) return;
            Enter(r, defaultState, 0);
        }
        if (r.stopped) return;
        Bind(r);
        float step = dt * Speed;

        if (r.previous < 0) CheckTransitions(r);

        double n0 = r.currentTime;
        double n1 = Advance(r, r.current, n0, step);
        r.currentTime = n1;
        float w = 1f;
        double p0 = 0, p1 = 0;
        if (r.previous >= 0)
        {
            p0 = r.previousTime;
            p1 = Advance(r, r.previous, p0, step);
            r.previousTime = p1;
            r.fadeElapsed += MathF.Abs(step);
            w = r.fade > 0 ? Math.Clamp(r.fadeElapsed / r.fade, 0f, 1f) : 1f;
        }

        var b = r.bindings!;
        b.Begin();
        var local = SampleState(r, r.current, n0, n1, w);
        if (r.previous >= 0)
        {
            local += SampleState(r, r.previous, p0, p1, 1 - w);
            if (w >= 1f) r.previous = -1;
        }
        b.Apply(true);

        var world = local != Vector3.Zero ? Vector3.Transform(local, Owner.Rotation) : Vector3.Zero;
        r.delta = world;
        if (!ApplyRootMotion) return;
        var rb = Owner.GetComponent<Rigidbody>();
        // standing still is root motion too: the body stops rather than slides on
        if (rb != null && rb.body != null && !rb.IsKinematic) rb.MoveByRootMotion(world, dt);
        else if (world != Vector3.Zero) Owner.Position += world;
    }

    void CheckTransitions(Runtime r)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from >= 0 && t.from != r.current) continue;
            if (t.to == r.current) continue;
            if (!t.Holds(r.values, t.from >= 0 ? r.currentTime : double.PositiveInfinity)) continue;
            StartFade(r, t.to, t.Fade);
            return;
        }
    }
}
