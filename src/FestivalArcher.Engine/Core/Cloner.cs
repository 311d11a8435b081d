/*
 * Copies a template tree in two passes that share one map from each template object or component
 * to its copy. The first pass builds the new objects and shallow component copies, and the second
 * rewrites the copies' fields through the map. Reflection finds the fields worth rewriting, cached
 * per component type. ICloned callbacks are a separate call that goes through the root's scene, so
 * the copy must have joined a scene first.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace FestivalArcher.Engine;

/// <summary>
/// Copies a template tree. Components are copied field by field; fields that hold objects or
/// components of the template (alone, in arrays or in lists) are pointed at their copies.
/// Other reference fields are shared, so per-copy mutable state belongs in Start or <see cref="ICloned"/>.
/// </summary>
static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> refFields = new();

    public static SceneObject CloneTree(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var comps = new List<Component>();
        var root = CloneObject(template, map, comps);
        // Waits until the whole tree is mapped, because a component on the root may point at a
        // grandchild copied last.
        foreach (var c in comps) Remap(c, map);
        return root;
    }

    static SceneObject CloneObject(SceneObject src, Dictionary<object, object> map, List<Component> comps)
    {
        var o = new SceneObject(src.Name) { Tag = src.Tag };
        o.SetActive(src.ActiveSelf);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var c in src.components)
        {
            // A removed component gets no map entry, so a field that refers to it keeps its old
            // value.
            if (c.Removed) continue;
            var copy = c.CloneShallow();
            copy.Owner = o;
            o.components.Add(copy);
            map[c] = copy;
            comps.Add(copy);
        }
        foreach (var ch in src.children)
        {
            var cc = CloneObject(ch, map, comps);
            cc.SetParent(o, false);
        }
        return o;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is SceneObject or Component)
            {
                // A target outside the template is not in the map, so the copy goes on pointing at
                // the same outside object.
                if (map.TryGetValue(v, out var nv)) f.SetValue(c, nv);
            }
            else if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var ne)) copy.SetValue(ne, i);
                }
                f.SetValue(c, copy);
            }
            else if (v is System.Collections.IList list && v.GetType().IsGenericType)
            {
                // The copy gets its own list even when no element is remapped; otherwise adding to
                // one would change the other.
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var ne) ? ne : e);
                f.SetValue(c, copy);
            }
        }
    }

    static FieldInfo[] FieldsOf(Type t) => refFields.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base types one by one because GetFields leaves out inherited private fields;
        // stopping at Component keeps its own fields out of the remap.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (IsRef(ft) || (ft.IsArray && IsRef(ft.GetElementType()!)) ||
                    (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsRef(ft.GetGenericArguments()[0])))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// A field typed as object may hold a component, so it is collected too and Remap decides by
    /// the value found.
    /// </summary>
    static bool IsRef(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    /// <summary>
    /// Parents are told before their children; without a scene the callbacks are skipped.
    /// </summary>
    public static void NotifyCloned(SceneObject root)
    {
        foreach (var c in root.components)
            if (c is ICloned k) root.Scene?.Invoke(c, k.OnCloned);
        foreach (var ch in root.children) NotifyCloned(ch);
    }
}
