using System.Reflection;
using System.Runtime.CompilerServices;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The memory the game holds: every object reachable from a scene and from the static fields of
/// the engine's and the game's classes, weighed by its fields. Unlike the process's heap, it does
/// not move with what the runtime, the test host or a busy machine's timing keep alive, so the
/// same seeded run weighs the same on any machine, and only the game's own growth shows.
/// </summary>
internal static class GameHeap
{
    const int Header = 16, Reference = 8;

    static readonly Assembly[] GameAssemblies = [typeof(Scene).Assembly, typeof(GameScene).Assembly];
    static readonly Dictionary<Type, TypeShape> Shapes = new();
    static readonly MethodInfo SizeOfMethod = typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!;
    static readonly MethodInfo HasReferencesMethod = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    /// <summary>Bytes reachable from <paramref name="roots"/> and the game's static fields, each object counted once.</summary>
    public static long Measure(params object?[] roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>();
        foreach (var r in roots) Push(r);
        foreach (var assembly in GameAssemblies)
            foreach (var type in assembly.GetTypes())
                foreach (var field in StaticFields(type)) Push(field.GetValue(null));

        long bytes = 0;
        while (todo.Count > 0)
        {
            var o = todo.Pop();
            var type = o.GetType();
            var shape = ShapeOf(type);
            if (o is Array array)
            {
                var element = type.GetElementType()!;
                bytes += Header + Reference + (long)array.Length * SlotSize(element);
                if (!ShapeOf(element).HasReferences) continue;
                foreach (var item in array)
                {
                    if (element.IsValueType) PushFields(item);
                    else Push(item);
                }
            }
            else if (o is string s) bytes += Header + Reference + 2L * s.Length;
            else
            {
                bytes += shape.Size;
                if (!shape.Leaf) PushFields(o);
            }
        }
        return bytes;

        void Push(object? o)
        {
            if (o != null && seen.Add(o)) todo.Push(o);
        }

        // a struct's fields, read from its boxed copy (a boxed nullable is its value, hence the copy's own type)
        void PushFields(object? holder)
        {
            if (holder == null) return;
            var shape = ShapeOf(holder.GetType());
            foreach (var f in shape.References) Push(f.GetValue(holder));
            foreach (var f in shape.StructsWithReferences) PushFields(f.GetValue(holder));
        }
    }

    static IEnumerable<FieldInfo> StaticFields(Type type) =>
        type.ContainsGenericParameters ? [] :
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && (!f.FieldType.IsValueType || ShapeOf(f.FieldType).HasReferences));

    static long SlotSize(Type t) => t.IsValueType ? ShapeOf(t).ValueSize : Reference;

    static TypeShape ShapeOf(Type type)
    {
        if (Shapes.TryGetValue(type, out var shape)) return shape;
        bool plain = type.IsPointer || type.IsFunctionPointer;
        bool hasReferences = !plain && (bool)HasReferencesMethod.MakeGenericMethod(type).Invoke(null, null)!;
        long valueSize = type.IsValueType ? SizeOf(type) : Reference;
        var references = new List<FieldInfo>();
        var structs = new List<FieldInfo>();
        long size = Header;
        // a value without references is weighed whole; its fields (an int's own int among them) are not looked at
        for (var t = type; t != null && !plain && !type.IsArray && (hasReferences || !type.IsValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (!ft.IsValueType) { size += Reference; if (!ft.IsPointer && !ft.IsFunctionPointer) references.Add(f); continue; }
                var inner = ShapeOf(ft);
                size += inner.ValueSize;
                if (inner.HasReferences) structs.Add(f);
            }
        shape = new TypeShape(size, valueSize, hasReferences, IsLeaf(type), references.ToArray(), structs.ToArray());
        Shapes[type] = shape;
        return shape;
    }

    static long SizeOf(Type t) => (int)SizeOfMethod.MakeGenericMethod(t).Invoke(null, null)!;

    /// <summary>
    /// Counted but not followed: the runtime's own (types and methods, threads, tasks, whose
    /// insides the worker's timing changes, schedulers and contexts), and the test's closures
    /// hooked into the game (a log sink's holds the test's locals, which are not the game's).
    /// </summary>
    static bool IsLeaf(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || typeof(Thread).IsAssignableFrom(t) || typeof(Task).IsAssignableFrom(t) || typeof(TaskScheduler).IsAssignableFrom(t)
        || typeof(ExecutionContext).IsAssignableFrom(t)
        || typeof(SynchronizationContext).IsAssignableFrom(t)
        || (t.Assembly == typeof(GameHeap).Assembly && t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false));

    sealed record TypeShape(long Size, long ValueSize, bool HasReferences, bool Leaf, FieldInfo[] References, FieldInfo[] StructsWithReferences);
}
