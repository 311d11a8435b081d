using FestivalArcher.Engine;

namespace FestivalArcher.Game;

// Placeholders until the engine's animation layer lands; same names and calls, so code written
// against them compiles unchanged once this file is deleted.

/// <summary>A state animator (placeholder).</summary>
public sealed class Animator : Component
{
    public string CurrentStateName { get; private set; } = "";
    public void Play(string state) => CurrentStateName = state;
    public void SetFloat(string name, float value) { _ = name; _ = value; }
    public void SetBool(string name, bool value) { _ = name; _ = value; }
}

/// <summary>A clip animation (placeholder).</summary>
public sealed class ClipAnimation : Component
{
    public string? CurrentClipName { get; private set; }
    public void Play() => CurrentClipName = "";
    public void Play(string name) => CurrentClipName = name;
    public void Stop() => CurrentClipName = null;
}
