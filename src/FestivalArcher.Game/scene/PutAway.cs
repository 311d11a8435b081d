using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// What a mode puts away while it runs, each put back as it was when the mode began: the objects
/// of the range, the fair or another mode's world, the scene's camera, and the action contexts.
/// </summary>
public sealed class PutAway
{
    readonly List<(SceneObject Obj, bool WasActive)> objects = new();
    Camera? camera;

    public int Count => objects.Count;

    public void Add(SceneObject? o)
    {
        if (o != null) objects.Add((o, o.ActiveSelf));
    }

    /// <summary>Remember how each is now and hide it; remember the camera; only <paramref name="contexts"/> work from now.</summary>
    public void Hide(Scene scene, string[] contexts)
    {
        ArgumentNullException.ThrowIfNull(scene);
        camera = scene.MainCamera;
        scene.Input.Actions.LiveContexts = contexts;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i].Obj;
            objects[i] = (obj, obj.ActiveSelf);
            obj.SetActive(false);
        }
    }

    /// <summary>Each back as it was when <see cref="Hide"/> ran, the camera too, and every context working again.</summary>
    public void Restore(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Input.Actions.LiveContexts = null;
        scene.MainCamera = camera;
        for (int i = 0; i < objects.Count; i++) objects[i].Obj.SetActive(objects[i].WasActive);
    }
}
