using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>
/// Lights the shells (children named "Shell…") under its object one after another each time the
/// object is activated, so the fireworks crackle in sequence instead of going off as one.
/// </summary>
public sealed class FireworkShow : Component, IActivated, IUpdate
{
    /// <summary>Seconds between shells.</summary>
    public float Interval = 0.3f;
    readonly List<SceneObject> shells = new();
    float clock;
    int next;

    public void OnActivated()
    {
        shells.Clear();
        foreach (var child in Owner.Children)
        {
            if (!child.Name.StartsWith("Shell", StringComparison.Ordinal)) continue;
            shells.Add(child);
            child.GetComponent<ParticleEmitter>()?.Clear();
            child.SetActive(false);
        }
        clock = 0;
        next = 0;
    }

    public void Update()
    {
        clock += Time.DeltaTime;
        while (next < shells.Count && clock >= Interval * (next + 1)) shells[next++].SetActive(true);
    }
}
