/*
 * Sends the first argument to one of three window benchmarks, whose return value becomes the
 * process exit code, or, when it is missing or names none of them, passes the arguments unchanged
 * to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // Window benchmarks run as plain loops (BenchmarkDotNet's child processes cannot share a window).
        if (args.Length > 0 && args[0] == "render-compare")
        {
            Environment.ExitCode = RenderCompare.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "rain-frame")
        {
            Environment.ExitCode = RainFrame.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "ui-frame")
        {
            Environment.ExitCode = UiFrame.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
