/*
 * Runs in front of the file-serving steps and decides, for a path that has a rule, whether to
 * fail, redirect, stall or reshape the response. The rule is asked once per request for a status
 * and a snapshot of body faults, so changing the plan does not affect a response already under
 * way. A status wins over a redirect, a redirect over a stall, and a stall over the body faults,
 * which act through a stream wrapped around the response body.
 */
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;

namespace Trailbook.ContentServer.Faults;

/// <summary>Applies the rule of a <see cref="FaultPlan"/> to each request for a path it names.</summary>
internal sealed class FaultMiddleware(FaultPlan plan)
{
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!plan.TryGet(context.Request.Path.Value ?? "/", out var rule))
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        // Next also counts the request and uses up one pending failure, so it must run once per
        // request: after FailFirst(2), the third request gets no status.
        var (failureStatus, faults) = rule.Next(new SeenRequest(
            context.Request.Headers.CacheControl.ToString(), context.Request.Headers.UserAgent.ToString(), context.Request.Headers.IfNoneMatch.ToString()));
        if (failureStatus is int status)
        {
            context.Response.StatusCode = status;
            context.Response.ContentLength = 0;
            return;
        }

        // Records compare by value, so a rule without body faults, or one whose failures are used
        // up, serves normally.
        if (faults == BodyFaults.None)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        if (faults.Redirect is var (location, redirectStatus))
        {
            context.Response.StatusCode = redirectStatus;
            context.Response.Headers.Location = location;
            context.Response.ContentLength = 0;
            return;
        }

        if (faults.Stall)
        {
            await StallAsync(context).ConfigureAwait(false);
            return;
        }

        // Kestrel aborts connections that fall below its minimum response rate, which a deliberate
        // throttle could do.
        if (faults.BytesPerSecond is not null && context.Features.Get<IHttpMinResponseDataRateFeature>() is { } rate)
        {
            rate.MinDataRate = null;
        }

        // Replacing Body also routes files sent by the static file step through the wrapper. The
        // finally block puts the server's own stream back however the request ends.
        var original = context.Response.Body;
        context.Response.Body = new FaultyResponseStream(original, faults, context);
        try
        {
            // A replacement wins over a generated body when both are set; in either case the later
            // steps are skipped.
            if (faults.Replacement is { } replacement)
            {
                await WriteReplacementAsync(context, replacement).ConfigureAwait(false);
            }
            else if (faults.Generated is { } generated)
            {
                await WriteGeneratedAsync(context, generated).ConfigureAwait(false);
            }
            else
            {
                await next(context).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client left, or a drop fault cut the connection: nothing more to send.
        }
        finally
        {
            context.Response.Body = original;
        }
    }

    private static async Task StallAsync(HttpContext context)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client gave up, as a stalled server makes it.
        }
    }

    private static async Task WriteGeneratedAsync(HttpContext context, GeneratedBody generated)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/octet-stream";
        if (generated.Announced)
        {
            context.Response.ContentLength = generated.Length;
        }
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }
        // One zeroed buffer serves the whole body, so memory use does not grow with its length.
        // For 600,000 bytes the writes are 262,144, 262,144 and 75,712; left then turns negative
        // and the loop ends.
        var chunk = new byte[256 * 1024];
        for (var left = generated.Length; left > 0; left -= chunk.Length)
        {
            await context.Response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), context.RequestAborted).ConfigureAwait(false);
        }
    }

    private static async Task WriteReplacementAsync(HttpContext context, ReplacementBody replacement)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = replacement.ContentType;
        context.Response.ContentLength = replacement.Content.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await context.Response.Body.WriteAsync(replacement.Content, context.RequestAborted).ConfigureAwait(false);
        }
    }
}
