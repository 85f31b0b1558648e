/*
 * Picks the admin token from a file or the environment, and returns null, which makes AdminGate
 * refuse admin calls, when neither gives one.
 */
namespace Services.Server.Hosting;

/// <summary>Finds the admin token: the token file wins over the environment variable.</summary>
public static class AdminTokenSource
{
    public const string EnvironmentVariable = "PARKING_ADMIN_TOKEN";

    public static string? Resolve(string? tokenFile, Func<string, string?> environment, ILogger logger)
    {
        if (!string.IsNullOrWhiteSpace(tokenFile))
        {
            try
            {
                // Trimming drops the newline editors leave at the end of a file; AdminGate trims
                // the token it receives, so an untrimmed one here would never match.
                var fromFile = File.ReadAllText(tokenFile).Trim();
                if (fromFile.Length > 0)
                {
                    logger.LogInformation("Admin token read from the token file");
                    return fromFile;
                }
                logger.LogError("Admin token file {File} is empty; admin calls are refused", tokenFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                logger.LogError("Admin token file {File} could not be read ({Error}); admin calls are refused", tokenFile, ex.Message);
            }
            // A named file that is empty or unreadable ends the search here. Falling through to
            // the environment would quietly put a different token in force than the operator asked
            // for.
            return null;
        }
        var fromEnvironment = environment(EnvironmentVariable)?.Trim();
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            logger.LogInformation("Admin token read from {Variable}", EnvironmentVariable);
            return fromEnvironment;
        }
        logger.LogWarning("No admin token configured ({Variable} or --admin-token-file); admin calls are refused", EnvironmentVariable);
        return null;
    }
}
