using FestivalArcher.Engine;

namespace FestivalArcher.TestSupport;

/// <summary>Numbers about built art: what the renderer will pay for it.</summary>
public static class ArtStats
{
    /// <summary>Triangles of every mesh renderer under root; inactive objects too unless told otherwise.</summary>
    public static int Triangles(SceneObject root, bool includeInactive = true)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list, includeInactive);
        int n = 0;
        foreach (var r in list) if (r.Mesh != null) n += r.Mesh.TriangleCount;
        return n;
    }

    /// <summary>Mesh renderers under root: roughly the draw calls.</summary>
    public static int Renderers(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list.Count;
    }
}
