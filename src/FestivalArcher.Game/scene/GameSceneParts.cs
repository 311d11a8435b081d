using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Levels;

namespace FestivalArcher.Game;

/// <summary>
/// The built scene: what each subsystem made, by the type of its part. Other subsystems, scripts
/// and tests reach a subsystem's objects and components through its part.
/// </summary>
public sealed class GameSceneParts
{
    readonly List<IScenePart> order = new();
    readonly Dictionary<Type, IScenePart> byType = new();

    public GameSceneParts(Scene scene, GameSettings settings)
    {
        Scene = scene;
        Settings = settings;
    }

    public Scene Scene { get; }
    public GameSettings Settings { get; }

    public ScreenParts Screens => Get<ScreenParts>();
    public FairgroundParts Fair => Get<FairgroundParts>();
    public RangeParts Range => Get<RangeParts>();
    public LevelParts Levels => Get<LevelParts>();
    public AdParts Ads => Get<AdParts>();

    /// <summary>The part of that type; a subsystem may read only the parts built before it, until the wiring.</summary>
    public T Get<T>() where T : class, IScenePart =>
        byType.TryGetValue(typeof(T), out var part) ? (T)part : throw new InvalidOperationException(typeof(T).Name + " is not built yet");

    internal void Add(IScenePart part)
    {
        byType.Add(part.GetType(), part);
        order.Add(part);
    }

    /// <summary>Each part wires itself to the others, in the order they were built.</summary>
    internal void Wire()
    {
        for (int i = 0; i < order.Count; i++) order[i].Wire(this);
    }
}
