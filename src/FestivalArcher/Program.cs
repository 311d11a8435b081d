/*
 * Applies the heap settings first, then returns the command line's result as exit code.
 */
using FestivalArcher.Hosts;

namespace FestivalArcher;

public static class Program
{
    public static int Main(string[] args)
    {
        HeapSettings.Apply();
        return CommandLine.Run(args);
    }
}
