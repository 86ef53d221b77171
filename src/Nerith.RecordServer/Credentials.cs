using System.Security.Cryptography;
using System.Text;

namespace Nerith.RecordServer;

/// <summary>The installation a secret was issued to: its user name and its client id.</summary>
public sealed record Credential(string User, string Client);

/// <summary>
/// Secrets handed to installations. They are 256 random bits, so one round of SHA-256 is enough to
/// keep them unusable if the table leaks; only that hash is stored.
/// </summary>
public static class Credentials
{
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>The bearer value of an Authorization header, or null.</summary>
    public static string? Bearer(string? header) =>
        header is { Length: > 7 } h && h.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && h.AsSpan(7).Trim().Length > 0 ? h[7..].Trim() : null;

    /// <summary>Compares without giving away how much matched.</summary>
    public static bool SameToken(string? given, string expected) =>
        given != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}
