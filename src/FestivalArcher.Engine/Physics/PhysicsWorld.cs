namespace FestivalArcher.Engine;

/// <summary>Rigid bodies, volumes and contacts over Jitter2.</summary>
public sealed partial class PhysicsWorld
{
    readonly Scene scene;
    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public int ContactCount { get; private set; }

    internal void Step(float dt) { }
    internal void DispatchContacts() { }
}
