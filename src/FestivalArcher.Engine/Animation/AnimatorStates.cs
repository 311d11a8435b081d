namespace FestivalArcher.Engine;

/// <summary>
/// A state of an <see cref="Animator"/>: one clip, or clips blended along a float parameter
/// (idle, walk, run by "Speed"), played at the state's own speed.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<(float threshold, AnimationClip clip)> motions = new();
    internal int[] clipIndex = Array.Empty<int>();
    internal int blendParam = -1;
    readonly Animator owner;

    public string Name { get; }
    /// <summary>Playback rate of this state, times the animator's <see cref="Animator.Speed"/>.</summary>
    public float Speed { get; set; } = 1f;
    public string? BlendParameter { get; private set; }
    public int MotionCount => motions.Count;

    internal AnimatorState(Animator owner, string name, AnimationClip? clip, float speed)
    {
        this.owner = owner;
        Name = name;
        Speed = speed;
        if (clip != null) motions.Add((0, clip));
    }

    /// <summary>Blend the motions of this state by a float parameter (declared as 0 if new).</summary>
    public AnimatorState BlendBy(string floatParameter)
    {
        blendParam = owner.ParameterIndex(floatParameter, false, declare: true);
        BlendParameter = floatParameter;
        return this;
    }

    /// <summary>A clip at a threshold of the blend parameter; kept sorted by threshold.</summary>
    public AnimatorState AddMotion(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int at = motions.Count;
        while (at > 0 && motions[at - 1].threshold > threshold) at--;
        motions.Insert(at, (threshold, clip));
        owner.SetUpChanged();
        return this;
    }

    public override string ToString() => Name;
}

enum ConditionKind { Greater, Less, True, False }

/// <summary>
/// A change of state when every condition holds, faded over <see cref="Fade"/> seconds.
/// Without conditions it waits for the exit time (1, the end of the state, unless set).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(ConditionKind kind, int param, float threshold)> conditions = new();
    readonly Animator owner;
    internal readonly int from;
    internal readonly int to;

    /// <summary>Seconds over which the two states cross-fade.</summary>
    public float Fade { get; set; }
    /// <summary>Normalised time of the source state after which the transition may happen.</summary>
    public float? ExitTime { get; set; }

    internal AnimatorTransition(Animator owner, int from, int to, float fade)
    {
        this.owner = owner;
        this.from = from;
        this.to = to;
        Fade = fade;
    }

    public AnimatorTransition WhenGreater(string floatParameter, float value) => Add(ConditionKind.Greater, floatParameter, false, value);
    public AnimatorTransition WhenLess(string floatParameter, float value) => Add(ConditionKind.Less, floatParameter, false, value);
    public AnimatorTransition WhenTrue(string boolParameter) => Add(ConditionKind.True, boolParameter, true, 0);
    public AnimatorTransition WhenFalse(string boolParameter) => Add(ConditionKind.False, boolParameter, true, 0);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    AnimatorTransition Add(ConditionKind kind, string parameter, bool isBool, float threshold)
    {
        conditions.Add((kind, owner.ParameterIndex(parameter, isBool, declare: true), threshold));
        return this;
    }

    internal bool Holds(float[] values, double sourceNormalizedTime)
    {
        float exit = ExitTime ?? (conditions.Count == 0 ? 1f : float.NegativeInfinity);
        if (sourceNormalizedTime < exit) return false;
        for (int i = 0; i < conditions.Count; i++)
        {
            var (kind, p, v) = conditions[i];
            float x = values[p];
            bool ok = kind switch
            {
                ConditionKind.Greater => x > v,
                ConditionKind.Less => x < v,
                ConditionKind.True => x != 0,
                _ => x == 0,
            };
            if (!ok) return false;
        }
        return true;
    }
}
