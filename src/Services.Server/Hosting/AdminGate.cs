/*
 * Decides whether a request may make admin calls by comparing its bearer token with the configured
 * one. The constructor keeps only a hash of the configured token. Evaluate turns the Authorization
 * header into null or a status with a reason, and Check logs that refusal and builds the response,
 * which the caller must return instead of going on.
 */
using System.Security.Cryptography;
using System.Text;

namespace Services.Server.Hosting;

/// <summary>Checks the bearer token on admin calls. Never logs or echoes the token.</summary>
public sealed class AdminGate
{
    /// <summary>
    /// Null means no token is configured; Evaluate then refuses every call, whatever its header
    /// holds.
    /// </summary>
    private readonly byte[]? _tokenHash;
    private readonly ILogger<AdminGate> _logger;

    public AdminGate(string? token, ILogger<AdminGate> logger)
    {
        _tokenHash = token is null ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));
        _logger = logger;
    }

    /// <summary>Null when the caller is admin, otherwise the refusal to send.</summary>
    public IResult? Check(HttpContext context)
    {
        var refusal = Evaluate(context.Request.Headers.Authorization.ToString());
        if (refusal is null)
        {
            return null;
        }
        _logger.LogWarning("Admin call refused ({Reason}): {Method} {Path} from {Client}",
            refusal.Value.Reason, context.Request.Method, context.Request.Path.Value, context.Connection.RemoteIpAddress);
        if (refusal.Value.Status == StatusCodes.Status401Unauthorized)
        {
            // HTTP requires a 401 to name the scheme to use; a 403 needs no such header.
            context.Response.Headers.WWWAuthenticate = "Bearer";
        }
        return Results.Json(new { error = refusal.Value.Reason }, statusCode: refusal.Value.Status);
    }

    private (int Status, string Reason)? Evaluate(string header)
    {
        if (_tokenHash is null)
        {
            return (StatusCodes.Status403Forbidden, "admin calls are disabled on this server");
        }
        const string scheme = "Bearer ";
        // The scheme matches in any letter case, so "bearer abc" is accepted as a form, while a
        // missing header, which reads as empty text, gets 401.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
        {
            return (StatusCodes.Status401Unauthorized, "missing bearer token");
        }
        // Hashing first gives equal lengths, so the comparison time says nothing about the token.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header.AsSpan(scheme.Length).Trim().ToString()));
        return CryptographicOperations.FixedTimeEquals(given, _tokenHash)
            ? null
            : (StatusCodes.Status403Forbidden, "wrong bearer token");
    }
}
