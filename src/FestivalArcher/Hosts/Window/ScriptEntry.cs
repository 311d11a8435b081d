using System.Reflection;
using System.Runtime.ExceptionServices;
using FestivalArcher.Scripting;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// SCRIPT HOOK: the --script path of the window. It calls
///   FestivalArcher.Scripting.ScriptRunner.RunFile(IScriptHost host, string path, TextWriter output) → exit code
/// found by name so this builds before the runner exists; once it does, replace the body
/// with the direct call.
/// </summary>
internal static class ScriptEntry
{
    public static int Run(IScriptHost host, string path, TextWriter output)
    {
        var runner = typeof(IScriptHost).Assembly.GetType("FestivalArcher.Scripting.ScriptRunner");
        var run = runner?.GetMethod("RunFile", BindingFlags.Public | BindingFlags.Static, [typeof(IScriptHost), typeof(string), typeof(TextWriter)]);
        if (run == null || run.ReturnType != typeof(int))
        {
            Console.Error.WriteLine("This build has no script runner; --script cannot run in the window yet.");
            return 2;
        }
        try { return (int)run.Invoke(null, [host, path, output])!; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
