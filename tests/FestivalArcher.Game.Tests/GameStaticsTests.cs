using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The class-wide state of the game assembly, found by reflection, so that a static added
/// anywhere without its reset, or a registering class left out of the start order, fails here.
/// </summary>
public class GameStaticsTests
{
    static readonly Assembly Game = typeof(GameScene).Assembly;

    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static field that code can change: not readonly, not const; auto-properties' backing fields included.</summary>
    static List<FieldInfo> MutableStatics(Assembly assembly) =>
        [.. assembly.GetTypes()
            // the compiler's own caches (lambdas, literal data) are not game state
            .Where(t => !MadeByCompiler(t) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => Name(f), StringComparer.Ordinal)];

    static bool MadeByCompiler(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        return false;
    }

    static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>A value by what it is: numbers, texts and enums by value, anything else by its type.</summary>
    static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IFormattable v when value.GetType().IsPrimitive || value.GetType().IsEnum => v.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => "a " + value.GetType().FullName,
    };

    /// <summary>The values of a fresh load of the game assembly, before any of its code ran: the program-start values.</summary>
    static Dictionary<string, string> ProgramStartValues()
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(Game.Location);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var f in MutableStatics(fresh)) values[Name(f)] = Describe(f.GetValue(null));
            return values;
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A value of the field's type other than the one it holds, or null when the test cannot make one.</summary>
    static object? Other(FieldInfo f, object? now)
    {
        var type = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
        if (type == typeof(int)) return unchecked((int)(now ?? 0) + 1);
        if (type == typeof(long)) return unchecked((long)(now ?? 0L) + 1);
        if (type == typeof(float)) return (float)(now ?? 0f) + 1;
        if (type == typeof(double)) return (double)(now ?? 0d) + 1;
        if (type == typeof(bool)) return !(bool)(now ?? false);
        if (type == typeof(string)) return (string?)now + "changed";
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(now ?? 0, CultureInfo.InvariantCulture) + 1);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(type);
        return null;
    }

    [Fact]
    public void The_one_reset_puts_every_mutable_static_of_the_game_back_at_its_program_start_value()
    {
        var start = ProgramStartValues();
        var fields = MutableStatics(Game);
        // the known counters are found, so an empty search cannot pass
        Assert.Contains(fields, f => Name(f) == typeof(Raavanblast).FullName + "." + nameof(Raavanblast.coinscore));
        Assert.Contains(fields, f => Name(f) == typeof(Autoshoot).FullName + "." + nameof(Autoshoot.instanceas));
        Assert.Equal(start.Keys.Order(StringComparer.Ordinal), fields.Select(Name));

        var changed = new Dictionary<FieldInfo, object>();
        foreach (var f in fields)
        {
            var other = Other(f, f.GetValue(null));
            Assert.True(other != null, $"{Name(f)}: the test cannot make a value of {f.FieldType}; teach it one");
            f.SetValue(null, other);
            changed[f] = other;
        }

        GameStatics.Reset();

        var wrong = new List<string>();
        foreach (var f in fields)
        {
            var now = f.GetValue(null);
            if (Describe(now) != start[Name(f)] || (!f.FieldType.IsValueType && now != null && ReferenceEquals(now, changed[f])))
                wrong.Add($"{Name(f)} is {Describe(now)}, at program start {start[Name(f)]}");
        }
        Assert.True(wrong.Count == 0, "GameStatics.Reset leaves:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_class_that_registers_an_instance_of_itself_is_in_the_start_order()
    {
        var registering = Game.GetTypes()
            .Where(t => t.GetFields(Statics).Any(f => f.FieldType == t && f.Name.StartsWith("instance", StringComparison.Ordinal)))
            .ToList();
        Assert.Contains(typeof(Raavanblast), registering);
        Assert.Contains(typeof(Earthenpotcollision), registering);

        var missing = registering.Where(t => !GameStartOrder.Registering.Contains(t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "no [Registers] rank: " + string.Join(", ", missing));

        // the guarantees the ranks state: the ad controller before any level starts, each controller before its readers
        var order = GameStartOrder.Registering.ToList();
        Assert.Equal(typeof(Testcoding), order[0]);
        foreach (var (first, then) in new[] { (typeof(Raavanblast), typeof(ClothSelection)), (typeof(Laserscorecontrol), typeof(Autoshoot)),
                     (typeof(AppearRandom), typeof(Enemydestroy)), (typeof(ThirdPersonCharacter), typeof(Enemydestroy)) })
            Assert.True(order.IndexOf(first) < order.IndexOf(then), $"{first.Name} must start before {then.Name}");
    }
}
