using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Services.Server.Ingest;

/// <summary>Reads request bodies under a size cap, turning every failure into a status and a reason.</summary>
public static class BodyReader
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        // A key given twice would otherwise silently take its last value.
        AllowDuplicateProperties = false,
    };

    public readonly record struct Result<T>(T? Value, int Status, string? Error)
    {
        public bool Ok => Error is null;
    }

    public static async Task<Result<T>> ReadJsonAsync<T>(HttpRequest request, long maxBytes, CancellationToken ct)
        where T : class
    {
        // A form or text/plain post is what a web page can send across sites without asking first.
        if (!request.HasJsonContentType())
        {
            return new Result<T>(null, StatusCodes.Status415UnsupportedMediaType, "Content-Type must be application/json");
        }
        if (TooLarge<T>(request, maxBytes) is { } tooLarge)
        {
            return tooLarge;
        }
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, Json, ct);
            return value is null
                ? new Result<T>(null, StatusCodes.Status400BadRequest, "body is empty or null")
                : new Result<T>(value, StatusCodes.Status200OK, null);
        }
        catch (BadHttpRequestException ex)
        {
            return Failed<T>(ex, maxBytes);
        }
        catch (JsonException ex) when (IsDuplicateKey(ex))
        {
            return new Result<T>(null, StatusCodes.Status400BadRequest,
                ex.Path is null ? "body has a duplicate key" : $"body has a duplicate key at {ex.Path}");
        }
        catch (JsonException ex)
        {
            // The path names the field; the message would echo client text, so it stays out.
            return new Result<T>(null, StatusCodes.Status400BadRequest,
                ex.Path is null ? "body is not valid JSON" : $"body is not valid JSON or has the wrong shape at {ex.Path}");
        }
    }

    public static async Task<Result<string>> ReadTextAsync(HttpRequest request, long maxBytes, CancellationToken ct)
    {
        if (TooLarge<string>(request, maxBytes) is { } tooLarge)
        {
            return tooLarge;
        }
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, ct);
            var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
            return new Result<string>(strict.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), StatusCodes.Status200OK, null);
        }
        catch (BadHttpRequestException ex)
        {
            return Failed<string>(ex, maxBytes);
        }
        catch (DecoderFallbackException)
        {
            return new Result<string>(null, StatusCodes.Status400BadRequest, "body is not UTF-8 text");
        }
    }

    private static Result<T>? TooLarge<T>(HttpRequest request, long maxBytes) where T : class
    {
        if (request.ContentLength > maxBytes)
        {
            return TooLargeResult<T>(maxBytes);
        }
        // Chunked bodies have no length up front: Kestrel stops reading at the cap instead.
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = maxBytes;
        }
        return null;
    }

    /// <summary>Kestrel's refusals while reading (too large, too slow): an answer with a reason, not an unhandled exception.</summary>
    private static Result<T> Failed<T>(BadHttpRequestException ex, long maxBytes) where T : class => ex.StatusCode switch
    {
        StatusCodes.Status413PayloadTooLarge => TooLargeResult<T>(maxBytes),
        StatusCodes.Status408RequestTimeout => new(null, StatusCodes.Status408RequestTimeout, "body arrived too slowly"),
        _ => new(null, ex.StatusCode, "body could not be read"),
    };

    private static bool IsDuplicateKey(JsonException ex) =>
        ex.Message.Contains("duplicate", StringComparison.OrdinalIgnoreCase)
        || ex.Message.Contains("more than once", StringComparison.OrdinalIgnoreCase);

    private static Result<T> TooLargeResult<T>(long maxBytes) where T : class =>
        new(null, StatusCodes.Status413PayloadTooLarge, $"body is larger than {maxBytes} bytes");
}
