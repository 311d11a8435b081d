using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// The objects a mode puts away while it runs (the range, the fair, another mode's world), each
/// put back as it was when the mode began.
/// </summary>
public sealed class PutAway
{
    readonly List<(SceneObject Obj, bool WasActive)> objects = new();

    public int Count => objects.Count;

    public void Add(SceneObject? o)
    {
        if (o != null) objects.Add((o, o.ActiveSelf));
    }

    /// <summary>Remember how each is now, then hide it.</summary>
    public void Hide()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i].Obj;
            objects[i] = (obj, obj.ActiveSelf);
            obj.SetActive(false);
        }
    }

    /// <summary>Each back as it was when <see cref="Hide"/> ran.</summary>
    public void Restore()
    {
        for (int i = 0; i < objects.Count; i++) objects[i].Obj.SetActive(objects[i].WasActive);
    }
}
