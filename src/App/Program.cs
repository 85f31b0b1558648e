/*
 * Entry point: builds the command tree, parses the arguments, and either prints every parse error
 * and returns UsageError or invokes the chosen command, whose exit code becomes the program's.
 * Output goes through the two writers handed to Run.
 */
namespace App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses the command line and runs what it asks; 2 for a bad command line.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = GameCommandLine.Build(options => GameLauncher.Run(options, stderr), stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine("parking: " + error.Message);
            stderr.WriteLine("Try 'parking --help'.");
            return GameCommandLine.UsageError;
        }
        return result.Invoke(new System.CommandLine.InvocationConfiguration { Output = stdout, Error = stderr });
    }
}
