using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Nerith.RecordServer;

/// <summary>
/// A token bucket per client address and one per installation's secret, both must have room. A refused
/// request gets 429 with Retry-After. Registrations count against their address only: every game shows
/// the same registration token, which is no one's own. Health checks are never limited, so a busy
/// address cannot make the load balancer think the server is down.
/// </summary>
static class RequestLimits
{
    public static void Configure(RateLimiterOptions limits, RecordServerOptions options)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        PartitionedRateLimiter<HttpContext> perAddress = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            IsHealth(http) ? RateLimitPartition.GetNoLimiter("health")
                : Bucket("address:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), options.AddressRequestsPerSecond, options.AddressBurst));
        PartitionedRateLimiter<HttpContext> perCredential = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            Credentials.Bearer(http.Request.Headers.Authorization) is { } bearer && http.Request.Path.StartsWithSegments(RecordServerApp.UpdatesPath)
                ? Bucket("credential:" + bearer, options.CredentialRequestsPerSecond, options.CredentialBurst)
                : RateLimitPartition.GetNoLimiter("none"));
        limits.GlobalLimiter = PartitionedRateLimiter.CreateChained(perAddress, perCredential);
        limits.OnRejected = async (context, cancel) =>
        {
            int seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
            context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await context.HttpContext.Response.WriteAsJsonAsync(new Refusal($"too many requests; try again in {seconds} s"), cancel);
        };
    }

    static bool IsHealth(HttpContext http) => http.Request.Path.StartsWithSegments("/health");

    static RateLimitPartition<string> Bucket(string key, int perSecond, int burst) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
