using FestivalArcher.Engine;

namespace FestivalArcher.Scripting;

/// <summary>What the script runner needs of a host: the scene, one frame at a time, and pictures.</summary>
public interface IScriptHost
{
    Scene Scene { get; }

    /// <summary>Seconds of game time one <see cref="Step"/> runs (1/60).</summary>
    float StepSeconds { get; }

    /// <summary>Run one frame: feed input already set on Scene.Input, advance the scene, draw if there is a window.</summary>
    void Step();

    /// <summary>Save the window as PNG; false (with a reason) where the host has no window.</summary>
    bool Screenshot(string path, out string? reason);
}
