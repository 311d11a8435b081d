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
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Warm(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                // open generics have no code until they are given their arguments
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all)) Prepare(method);
                foreach (var ctor in type.GetConstructors(all)) Prepare(ctor);
            }
        }
        Volatile.Write(ref done, true);
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        // native entry points bind their library when prepared: leave them to their first call
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // some methods cannot be compiled ahead (runtime-provided bodies): they compile at first call as before
        }
    }
}
