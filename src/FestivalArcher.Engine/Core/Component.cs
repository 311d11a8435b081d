namespace FestivalArcher.Engine;

/// <summary>
/// A behaviour on a scene object. Callbacks come through the interfaces in Callbacks.cs.
/// </summary>
public abstract class Component
{
    bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"'{Owner.Name}' is a template, not in a scene");

    internal bool Started { get; set; }
    internal bool Registered { get; set; }
    internal bool Removed { get; set; }
    internal int StartQueued { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Scene?.OnComponentEnabledChanged(this);
            if (this is Widget) UiSystem.Reshaped(Owner);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Removed && Owner != null && Owner.Scene != null && Owner.ActiveFlag;

    // Shortcuts for the owner's name, tag, clock and log.
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public GameClock Time => Scene.Time;
    public DebugLog Log => Scene.Log;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Start a routine: its first part runs at once, the rest on later frames.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, string? name = null) => Scene.Routines.Start(this, routine, name);

    /// <summary>Stop every routine of that name on this component.</summary>
    public void StopRoutine(string name) => Owner.Scene?.Routines.StopByName(this, name);

    public void StopAllRoutines() => Owner.Scene?.Routines.StopAll(this);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Owner = null!;
        c.Started = false;
        c.Registered = false;
        c.Removed = false;
        c.StartQueued = 0;
        return c;
    }

    // Engine components (volumes, bodies, widgets) hook the scene's bookkeeping here.
    protected internal virtual void EngineAttached() { }
    protected internal virtual void EngineDetached() { }
    /// <summary>Active-and-enabled changed.</summary>
    protected internal virtual void EngineActiveChanged(bool active) { }
}
