/*
 * Builds the scene through SceneRig, gathers the components under every root and reads by
 * reflection the public instance fields of those defined in the game's own assembly. Each null is
 * noted with its scene path before anything is asserted, so one failing run names them all.
 */
using System.Reflection;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>The whole scene as the game builds it: every reference a builder should have set is set.</summary>
public class SceneWiringTests
{
    [Fact]
    public void Every_scene_reference_of_every_game_component_is_set_unless_marked_optional()
    {
        var rig = new SceneRig();
        var components = new List<Component>();
        foreach (var root in rig.Scene.Roots) root.GetComponentsInChildren(components);
        var game = typeof(GameScene).Assembly;
        var unset = new List<string>();
        int checkedFields = 0;
        foreach (var c in components)
        {
            var type = c.GetType();
            if (type.Assembly != game) continue;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Value types, nullable ones included, and strings are passed over whatever they
                // hold.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || f.IsDefined(typeof(OptionalAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                checkedFields++;
                var value = f.GetValue(c);
                string where = $"{type.Name}.{f.Name} on {Path(c.Owner)}";
                // A null array is one miss, a null slot a miss with its index; an empty array
                // passes.
                if (value == null) unset.Add(where);
                else if (value is Array a)
                    for (int i = 0; i < a.Length; i++)
                        if (a.GetValue(i) == null) unset.Add($"{where} [{i}]");
            }
        }
        // Without this floor the test would pass when the filters above let nothing through.
        Assert.True(checkedFields > 100, $"only {checkedFields} fields looked at");
        Assert.True(unset.Count == 0, $"{unset.Count} references left unset (set them, or mark the field [Optional] with the reason):\n" + string.Join("\n", unset.Distinct()));
    }

    static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
