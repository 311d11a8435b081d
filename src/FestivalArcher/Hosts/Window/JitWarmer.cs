using System.Reflection;
using System.Runtime.CompilerServices;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// Compiles the game's, the engine's and the physics library's methods on a background thread
/// once the first picture is up. Without it the first hit of a session compiled some seventy
/// methods (the first contact's sweep, the hit, the celebration's particles) inside one frame;
/// the player pays that as a hitch, here it costs idle cores instead.
/// </summary>
internal static class JitWarmer
{
    static int started;

    /// <summary>Methods compiled so far (for the bench).</summary>
    public static int Prepared => prepared;
    static int prepared;

    /// <summary>The thread has been through every method.</summary>
    public static bool Done => Volatile.Read(ref done);
    static bool done;

    /// <summary>Starts the thread once a process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var assemblies = new[]
        {
            typeof(JitWarmer).Assembly, typeof(Engine.Scene).Assembly, typeof(Jitter2.World).Assembly,
            typeof(Game.GameSceneParts).Assembly,
        };
        var thread = new Thread(() => WarmSafely(assemblies)) { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Why the warm-up stopped early, if it did; the game then compiles at first call as it would without it.</summary>
    public static string? Failure { get; private set; }

    static void WarmSafely(Assembly[] assemblies)
    {
        // only a head start: whatever reflection meets on this machine (a missing optional
        // assembly, a type that will not load) must not end the game from a background thread
        try { Warm(assemblies); }
        catch (Exception e)
        {
            Failure = e.GetType().Name + ": " + e.Message;
            Volatile.Write(ref done, true);
        }
    }

    static void Warm(Assembly[] assemblies)
    {
        // closed generics the game's objects hold (List<KeyValuePair<string, int>>, the physics
        // library's sets): their shared copies compile at first call otherwise, as do the spans
        // over value arrays (particles' positions and colours)
        var closed = new HashSet<Type>();
        var elements = new HashSet<Type>();
        var shapes = new List<Type>();
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                // open generics have no code until they are given their arguments
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All)) Prepare(method);
                foreach (var ctor in type.GetConstructors(All)) Prepare(ctor);
                foreach (var field in type.GetFields(All)) Collect(field.FieldType, closed, elements);
                if (IsEngineShape(type)) shapes.Add(type);
            }
        foreach (var type in closed) PrepareAll(type);
        foreach (var element in elements) PrepareSpans(element);
        foreach (var shape in shapes) PrepareNarrowPhase(shape);
        Volatile.Write(ref done, true);
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    static void Collect(Type type, HashSet<Type> closed, HashSet<Type> elements)
    {
        if (type.ContainsGenericParameters || type.IsPointer || type.IsByRef) return;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (element.IsValueType && !element.IsByRefLike) elements.Add(element);
            Collect(element, closed, elements);
            return;
        }
        if (!type.IsGenericType || !closed.Add(type)) return;
        foreach (var argument in type.GetGenericArguments()) Collect(argument, closed, elements);
    }

    static void PrepareAll(Type type)
    {
        foreach (var method in type.GetMethods(All)) Prepare(method);
        foreach (var ctor in type.GetConstructors(All)) Prepare(ctor);
    }

    static readonly MethodInfo[] asSpans = typeof(MemoryExtensions).GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.Name == nameof(MemoryExtensions.AsSpan) && m.IsGenericMethodDefinition && m.GetParameters() is [{ ParameterType.IsArray: true }, ..] p && p.Skip(1).All(q => q.ParameterType == typeof(int)))
        .ToArray();

    static void PrepareSpans(Type element)
    {
        foreach (var asSpan in asSpans) PrepareGeneric(asSpan, element);
        foreach (var span in new[] { typeof(Span<>), typeof(ReadOnlySpan<>) })
        {
            var closed = span.MakeGenericType(element);
            foreach (var ctor in closed.GetConstructors(All)) Prepare(ctor);
            foreach (var method in closed.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                if (method.IsSpecialName) Prepare(method); // the conversions
        }
    }

    /// <summary>
    /// A value type of the engine's that the physics library's tests take as their shape: the
    /// engine's own volume, found among its types so that it need not be public.
    /// </summary>
    static bool IsEngineShape(Type type) =>
        type.IsValueType && type.Assembly == typeof(Engine.Scene).Assembly && typeof(Jitter2.Collision.ISupportMappable).IsAssignableFrom(type);

    /// <summary>
    /// The physics library's overlap and sweep tests are generic over the shape; the engine gives
    /// them its own volume, so each is a copy of its own, the sweep a large one (5-10 ms at the
    /// arrow's first touch of a trigger).
    /// </summary>
    static void PrepareNarrowPhase(Type shape)
    {
        foreach (var method in typeof(Jitter2.Collision.NarrowPhase).GetMethods(All))
            if (method.IsGenericMethodDefinition) PrepareGeneric(method, shape);
    }

    static void PrepareGeneric(MethodInfo definition, Type argument)
    {
        MethodInfo closed;
        try { closed = definition.MakeGenericMethod(Enumerable.Repeat(argument, definition.GetGenericArguments().Length).ToArray()); }
        catch (ArgumentException) { return; } // the argument does not meet the constraints
        Prepare(closed);
    }

    internal static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        // native entry points bind their library when prepared: leave them to their first call
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            // a generic copy is named by its arguments: the declaring type's, then the method's own
            var arguments = (method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : [])
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : []).Select(a => a.TypeHandle).ToArray();
            // a method called through an interface or a virtual slot has no entry point of its own
            // until asked for one: prepared without it, its code is not used and its first call
            // compiles it again
            if (method.IsVirtual) method.MethodHandle.GetFunctionPointer();
            if (arguments.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // some methods cannot be compiled ahead (runtime-provided bodies): they compile at first call as before
        }
    }
}
