using Coachline.Engine;

namespace Coachline;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything is written: a terminal that is full, closed or gone must never turn a
        // run into a crash, nor change the exit code the run earned.
        Console.SetOut(TerminalWriter.ForStandardStream(1));
        Console.SetError(TerminalWriter.ForStandardStream(2));
        return Cli.Run(args, Console.Out, Console.Error);
    }
}
