/*
 * Checks that JitWarmer leaves methods compiled, by reading the runtime's count of methods
 * compiled on the current thread before and after using them. One test waits for the whole warm-up
 * to finish and then prepares chosen generic copies again, which must add nothing to the count.
 * The other prepares a single method and calls it through an interface, next to an unprepared one
 * that shows the count does move.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;
using Jitter2.Collision;

namespace FestivalArcher.Hosts.Tests;

public class JitWarmerTests
{
    /// <summary>Generic copies the game first runs mid-play (the arrow's first touch, the hit's save and blast).</summary>
    public static TheoryData<string> GenericCopies() => ["narrow-phase sweep", "held list of pairs", "span over colours"];

    /// <summary>
    /// Returns the method closed over its exact type arguments, because a copy compiled for other
    /// value types would not serve these.
    /// </summary>
    static MethodInfo Copy(string name) => name switch
    {
        // the engine's: from two poses, each moving and turning
        "narrow-phase sweep" => typeof(NarrowPhase).GetMethods().Where(m => m.Name == nameof(NarrowPhase.Sweep) && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 2)
            .MaxBy(m => m.GetParameters().Length)!.MakeGenericMethod(typeof(VolumePrimitive), typeof(VolumePrimitive)),
        "held list of pairs" => typeof(List<KeyValuePair<string, int>>).GetMethod(nameof(List<int>.Clear))!,
        "span over colours" => typeof(MemoryExtensions).GetMethods().Single(m => m.Name == nameof(MemoryExtensions.AsSpan) && m.IsGenericMethodDefinition
            && m.GetParameters() is [{ ParameterType.IsArray: true }, { ParameterType: var s }, { ParameterType: var l }] && s == typeof(int) && l == typeof(int)).MakeGenericMethod(typeof(Rgba)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(GenericCopies))]
    public void The_warm_up_compiles_the_generic_copies_the_game_runs(string name)
    {
        JitWarmer.Start();
        // The deadline only ends the wait; the assertion after the loop is what reports a warm-up
        // that never finished.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!JitWarmer.Done && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(JitWarmer.Done);
        Assert.Null(JitWarmer.Failure);

        var method = Copy(name);
        // The declaring type's arguments come first, then the method's own: the list's Clear gives
        // one handle, for the pair, and Sweep gives two, both from the method.
        var arguments = (method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : [])
            .Concat(method.IsGenericMethod ? method.GetGenericArguments() : []).Select(t => t.TypeHandle).ToArray();
        // Read after the reflection above has run, so that whatever it compiled is not counted.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
        // compiled already, so preparing it here compiles nothing on this thread
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }

    interface ICallback { int Call(); }
    sealed class Prepared : ICallback { public int Call() => 1; }
    sealed class Unprepared : ICallback { public int Call() => 2; }
    sealed class Caller : ICallback { public int Call() => 3; }

    /// <summary>
    /// Kept out of line so that the call stays an interface call, not one resolved inside Compiled.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Through(ICallback c) => c.Call();

    /// <summary>
    /// The difference covers everything compiled on this thread during the call, including Through
    /// itself the first time, so a throwaway call has to come before the measured ones.
    /// </summary>
    static long Compiled(ICallback c)
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Through(c);
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    [Fact]
    public void A_method_prepared_ahead_is_not_compiled_again_when_called_through_its_interface()
    {
        ICallback prepared = new Prepared(), unprepared = new Unprepared(), caller = new Caller();
        Compiled(caller); // the callers' own code
        JitWarmer.Prepare(typeof(Prepared).GetMethod(nameof(Prepared.Call))!);

        Assert.Equal(0, Compiled(prepared));
        // the count sees a first call through the interface
        Assert.True(Compiled(unprepared) > 0);
    }
}
