namespace FestivalArcher.Engine;

/// <summary>
/// Plays named clips on its object and children, one at a time: playing a clip replaces the one
/// playing and restarts it. Paths are bound at the first play (after the scene is built, so a
/// component added before its children still finds them) and again only if clips are added.
/// Stopping leaves the pose where it is. The clips are shared by copies of a template; what plays
/// is each copy's own.
/// </summary>
public sealed class ClipAnimation : Component, IEngineAnimated
{
    readonly List<AnimationClip> clips = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    int defaultClip = -1;
    Runtime? rt;

    /// <summary>Play the default clip each time the object becomes active.</summary>
    public bool PlayAutomatically = true;
    /// <summary>Playback rate; game time already carries the time scale.</summary>
    public float Speed = 1f;

    sealed class Runtime
    {
        public SceneObject? owner;
        public PoseBindings? bindings;
        public int playing = -1;
        public double time;
        public bool autoPending;
        public HashSet<string>? unknownLogged;
    }

    public ClipAnimation() { }

    public ClipAnimation(params AnimationClip[] clips)
    {
        foreach (var c in clips) AddClip(c);
    }

    /// <summary>Add a clip; the first one added is the default unless another is named.</summary>
    public ClipAnimation AddClip(AnimationClip clip, bool asDefault = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (byName.TryGetValue(clip.Name, out var at)) clips[at] = clip;
        else { at = clips.Count; clips.Add(clip); byName[clip.Name] = at; }
        if (asDefault || defaultClip < 0) defaultClip = at;
        if (rt != null) rt.bindings = null; // bind again at the next play
        return this;
    }

    public AnimationClip? DefaultClip => defaultClip >= 0 ? clips[defaultClip] : null;

    /// <summary>Make a clip already added the default.</summary>
    public string? DefaultClipName
    {
        get => DefaultClip?.Name;
        set
        {
            if (value != null && byName.TryGetValue(value, out var i)) defaultClip = i;
            else if (value != null) throw new ArgumentException($"no clip \"{value}\"", nameof(value));
        }
    }

    public IReadOnlyList<AnimationClip> Clips => clips;
    public bool HasClip(string name) => byName.ContainsKey(name);
    public AnimationClip? GetClip(string name) => byName.TryGetValue(name, out var i) ? clips[i] : null;

    Runtime R
    {
        get
        {
            // a copy of a template shares this object's fields: give it its own playback
            if (rt == null || rt.owner != Owner) rt = new Runtime { owner = Owner };
            return rt;
        }
    }

    // ---------------- playback ----------------

    /// <summary>Play the default clip from its start.</summary>
    public void Play()
    {
        if (defaultClip < 0) { LogOnce("", "no default clip"); return; }
        Start(defaultClip);
    }

    /// <summary>Play a clip by name from its start, replacing whatever plays. An unknown name changes nothing.</summary>
    public void Play(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var i)) { LogOnce(name ?? "", "no clip"); return; }
        Start(i);
    }

    /// <summary>Stop every clip; the pose stays as it is.</summary>
    public void Stop()
    {
        var r = R;
        r.playing = -1;
        r.autoPending = false;
    }

    /// <summary>Stop the named clip if it is the one playing.</summary>
    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    public bool IsPlaying() => PlayingIndex >= 0;

    public bool IsPlaying(string name) => PlayingIndex is >= 0 and var i && clips[i].Name == name;

    /// <summary>Name of the clip playing, or null.</summary>
    public string? CurrentClipName => PlayingIndex is >= 0 and var i ? clips[i].Name : null;

    /// <summary>Seconds since the playing clip started (wrapped for loops, clamped for once clips).</summary>
    public float CurrentTime
    {
        get => PlayingIndex is >= 0 and var i ? clips[i].LocalTime(R.time) : 0;
        set => R.time = Math.Max(0, value);
    }

    int PlayingIndex
    {
        get
        {
            var r = R;
            if (r.playing >= 0) return r.playing;
            return r.autoPending ? defaultClip : -1;
        }
    }

    void Start(int index)
    {
        var r = R;
        r.autoPending = false;
        r.playing = index;
        r.time = 0;
        Bind(r);
    }

    void Bind(Runtime r)
    {
        r.bindings ??= PoseBindings.Resolve(Owner, clips, "ClipAnimation");
    }

    /// <summary>Write the pose of the playing clip at its current time now.</summary>
    public void Sample()
    {
        var r = R;
        if (r.playing < 0) return;
        Bind(r);
        var clip = clips[r.playing];
        var b = r.bindings!;
        b.Begin();
        b.Accumulate(r.playing, clip, clip.LocalTime(r.time), 1f);
        b.Apply(false);
    }

    void IEngineAnimated.Animate(float dt)
    {
        var r = R;
        if (r.autoPending)
        {
            r.autoPending = false;
            if (defaultClip >= 0) Start(defaultClip);
        }
        if (r.playing < 0) return;
        var clip = clips[r.playing];
        r.time += dt * Speed;
        Sample();
        // a once clip ends after writing its last pose
        if (clip.Wrap == WrapMode.Once && r.time >= clip.Length) r.playing = -1;
    }

    protected internal override void EngineActiveChanged(bool active)
    {
        // played at the first animation step, by which time the scene is built
        if (active && PlayAutomatically && defaultClip >= 0) R.autoPending = true;
    }

    void LogOnce(string name, string what)
    {
        var r = R;
        r.unknownLogged ??= new HashSet<string>(StringComparer.Ordinal);
        if (!r.unknownLogged.Add(name)) return;
        Owner?.Scene?.Log.Log($"ClipAnimation on '{Owner.Name}': {what} \"{name}\"");
    }
}
