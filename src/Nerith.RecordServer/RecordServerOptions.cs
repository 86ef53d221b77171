using Microsoft.Extensions.Configuration;

namespace Nerith.RecordServer;

/// <summary>
/// The server's settings, read from the "RecordServer" section of the usual configuration
/// (appsettings.json, then the environment, then the command line). The older plain environment
/// variables still work and sit just below the command line.
/// </summary>
public sealed record RecordServerOptions
{
    public const string Section = "RecordServer";
    public const string PostgresVariable = "NERITH_RECORD_POSTGRES";
    public const string SqliteVariable = "NERITH_RECORD_SQLITE";
    public const string TokenVariable = "NERITH_RECORD_TOKEN";

    /// <summary>A PostgreSQL connection string; when set it wins over <see cref="SqlitePath"/>.</summary>
    public string? Postgres { get; init; }
    public string SqlitePath { get; init; } = "records.db";
    /// <summary>What a game must show to register an installation. Without one the server does not start, unless <see cref="Development"/>.</summary>
    public string? RegistrationToken { get; init; }
    /// <summary>Lets installations register without the token; logged loudly at start. Never on a server others can reach.</summary>
    public bool Development { get; init; }
    /// <summary>One log line per request (method, path, status, time; no headers that carry credentials).</summary>
    public bool RequestLogging { get; init; }
    public long MaxBodyBytes { get; init; } = 8 * 1024 * 1024;
    /// <summary>Requests a second one credential may make, and the burst it may save up.</summary>
    public int CredentialRequestsPerSecond { get; init; } = 20;
    public int CredentialBurst { get; init; } = 60;
    /// <summary>Requests a second from one address, whatever credentials it shows (many players can share one address).</summary>
    public int AddressRequestsPerSecond { get; init; } = 200;
    public int AddressBurst { get; init; } = 400;
    /// <summary>Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, besides loopback.</summary>
    public string[] TrustedProxies { get; init; } = [];

    /// <summary>The older variable names, mapped onto the section's keys.</summary>
    public static IEnumerable<KeyValuePair<string, string?>> OlderVariables()
    {
        foreach (var (variable, key) in new[] { (PostgresVariable, nameof(Postgres)), (SqliteVariable, nameof(SqlitePath)), (TokenVariable, nameof(RegistrationToken)) })
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value)
                yield return new($"{Section}:{key}", value);
    }

    public static RecordServerOptions From(IConfiguration configuration) =>
        configuration.GetSection(Section).Get<RecordServerOptions>() ?? new RecordServerOptions();

    /// <summary>Why these settings cannot serve, or null.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(RegistrationToken) && !Development)
            return $"no registration token is configured ({Section}:{nameof(RegistrationToken)} or ${TokenVariable}); "
                + $"a server without one would let anyone register. Set one, or start with --{Section}:{nameof(Development)}=true on a machine no one else reaches";
        foreach (string proxy in TrustedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) return $"{Section}:{nameof(TrustedProxies)} holds '{proxy}', which is not an IP address";
        if (MaxBodyBytes < 1024) return $"{Section}:{nameof(MaxBodyBytes)} must be at least 1024";
        if (CredentialRequestsPerSecond < 1 || CredentialBurst < 1 || AddressRequestsPerSecond < 1 || AddressBurst < 1)
            return "every request rate and burst must be at least 1";
        return null;
    }
}
