namespace FestivalArcher.Engine;

// Components opt into callbacks by implementing these; the scene sorts each component
// into per-callback lists once, when it joins, so a frame never asks a type what it is.

/// <summary>First run: once, before the component's first frame, when its object is first active.</summary>
public interface IStart { void Start(); }

/// <summary>Every time the object becomes active in hierarchy (and when the scene begins).</summary>
public interface IActivated { void OnActivated(); }

/// <summary>Every time the object stops being active in hierarchy.</summary>
public interface IDeactivated { void OnDeactivated(); }

/// <summary>Once per frame.</summary>
public interface IUpdate { void Update(); }

/// <summary>Once per physics step (fixed 50 Hz).</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>After animation has been sampled this frame (root motion).</summary>
public interface IAfterAnimation { void OnAfterAnimation(); }

/// <summary>A trigger volume began to overlap another volume.</summary>
public interface ITriggerBegan { void OnTriggerBegan(in Contact contact); }

/// <summary>A trigger volume stopped overlapping another volume.</summary>
public interface ITriggerEnded { void OnTriggerEnded(in Contact contact); }

/// <summary>Two solid volumes began to touch.</summary>
public interface ICollisionBegan { void OnCollisionBegan(in Contact contact); }

/// <summary>Two solid volumes that touched have parted (or one of them left the world).</summary>
public interface ICollisionEnded { void OnCollisionEnded(in Contact contact); }

/// <summary>Called on the copy after <see cref="Scene.Instantiate"/> remapped its references.</summary>
public interface ICloned { void OnCloned(); }

/// <summary>
/// One side's view of a contact: the other object (tag and name are what handlers compare),
/// the volume on the other side and this side's own volume.
/// </summary>
public readonly record struct Contact(SceneObject Other, Component OtherVolume, Component OwnVolume, System.Numerics.Vector3 Point);
