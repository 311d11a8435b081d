using System.Diagnostics;
using System.Text.RegularExpressions;

namespace FestivalArcher.Hosts.Tests;

/// <summary>The repository these tests were built from, and what its sources say.</summary>
static partial class SourceTree
{
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FestivalArcher.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The version as written in Directory.Build.props, not as any build stamped it.</summary>
    public static string Version()
    {
        var m = VersionElement().Match(File.ReadAllText(Path.Combine(Root(), "Directory.Build.props")));
        Assert.True(m.Success, "Directory.Build.props has no <Version>");
        return m.Groups[1].Value.Trim();
    }

    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    /// <summary>Run a program to its end (at most two minutes): exit code and everything it printed.</summary>
    public static (int exit, string output) Run(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, output + err.Result + "\n(killed after two minutes)");
        }
        return (p.ExitCode, output + err.Result);
    }
}
