using System.Diagnostics;

namespace Quillmoor.Leaderboard.Hosting;

/// <summary>
/// One log line per request, with client keys and tokens masked. The framework's own request
/// lines would carry the raw query, so they are filtered out and this replaces them.
/// </summary>
internal sealed class RequestLogging(RequestDelegate next, ILogger<RequestLogging> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception error) when (!context.RequestAborted.IsCancellationRequested)
        {
            // Exception texts from the stores name no parameter values, so the error is safe to log.
            logger.LogError(error, "{Method} {Path}{Query} failed", context.Request.Method, context.Request.Path, Redacted(context));
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync(Protocol.ProtocolTexts.ServerError);
            }
            return;
        }
        logger.LogInformation("{Method} {Path}{Query} {Status} {Milliseconds:0.0} ms {Client}",
            context.Request.Method,
            context.Request.Path,
            Redacted(context),
            context.Response.StatusCode,
            Stopwatch.GetElapsedTime(started).TotalMilliseconds,
            context.Connection.RemoteIpAddress);
    }

    private static string Redacted(HttpContext context) => QueryRedaction.Redact(context.Request.QueryString.Value ?? "");
}
