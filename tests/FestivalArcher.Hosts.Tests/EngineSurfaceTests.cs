/*
 * Reads the InternalsVisibleTo attributes off the engine's assembly and checks that they name only
 * assemblies ending in .Tests or .Benchmarks, and not the window host's.
 */
using System.Runtime.CompilerServices;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class EngineSurfaceTests
{
    [Fact]
    public void The_engine_opens_its_internals_to_tests_and_benchmarks_but_not_to_the_executable()
    {
        var opened = typeof(Scene).Assembly.GetCustomAttributes(typeof(InternalsVisibleToAttribute), false)
            .Cast<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToArray();
        // Assert.All passes on an empty list, so this keeps the last check from passing with
        // nothing to look at.
        Assert.NotEmpty(opened);
        Assert.DoesNotContain(typeof(WindowHost).Assembly.GetName().Name, opened);
        Assert.All(opened, name => Assert.True(name.EndsWith(".Tests", StringComparison.Ordinal) || name.EndsWith(".Benchmarks", StringComparison.Ordinal), name));
    }
}
