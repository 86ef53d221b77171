using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Nerith.RecordServer;

/// <summary>Ready while the database answers: a server that cannot store a batch should not be sent one.</summary>
sealed class DatabaseHealthCheck(IRecordDatabase database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel = default)
    {
        try
        {
            await database.PingAsync(cancel);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("the database does not answer: " + e.Message);
        }
    }
}
