using Services.Server.Storage;

namespace Services.Server.Hosting;

/// <summary>The server's entry: a storage or listening failure at start is one line on stderr and exit code 2, not a stack trace.</summary>
public static class ServerProgram
{
    public const int StartFailed = 2;

    public static async Task<int> RunAsync(string[] args, Func<string, string?> environment, TextWriter error)
    {
        WebApplication app;
        try
        {
            app = ServerHost.Build(args, environment);
        }
        catch (StoreStartException e)
        {
            error.WriteLine("services server: " + e.Message);
            return StartFailed;
        }
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            error.WriteLine("services server: cannot listen: " + e.Message.ReplaceLineEndings(" "));
            await app.DisposeAsync();
            return StartFailed;
        }
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }
}
