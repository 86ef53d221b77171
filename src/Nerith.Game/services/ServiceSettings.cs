using Nerith.Engine.Diagnostics;
using Nerith.Engine.Storage;

namespace Nerith.Game.Services;

/// <summary>
/// What the player and the launch choose about the online services: the record server's address (none:
/// the record stays on this machine), its registration token from the environment, and the two switches kept in the
/// preference store, remote reporting and adverts.
/// </summary>
public static class ServiceSettings
{
    public const string AddressVariable = "NERITH_RECORD_SERVER";
    public const string TokenVariable = "NERITH_RECORD_TOKEN";
    /// <summary>Preference keys; both read 0 (on) until the player switches them off.</summary>
    public const string RemoteReportingOffKey = "RemoteReportingOff";
    public const string AdvertsOffKey = "AdvertsOff";

    /// <summary>The record server, or null to keep the record local.</summary>
    public static Uri? RecordServer { get; private set; }

    /// <summary>Longest pause between tries while the record server does not answer.</summary>
    public static TimeSpan RetryCeiling { get; set; } = DefaultRetryCeiling;
    static readonly TimeSpan DefaultRetryCeiling = TimeSpan.FromSeconds(15);

    /// <summary>The record server's registration token, shown once to get this installation's own secret; never written to the log.</summary>
    public static string? Token { get; set; }

    /// <summary>Takes an address from the command line or the environment; anything but an absolute http(s) address is refused and logged.</summary>
    public static bool TrySetRecordServer(string? address)
    {
        RecordServer = null;
        if (string.IsNullOrWhiteSpace(address)) return true;
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.UserInfo))
        {
            RecordServer = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
            return true;
        }
        Log.Error("Record server address is not an http or https address without credentials; the record stays on this machine");
        return false;
    }

    public static bool RemoteReporting(PreferenceStore prefs) => prefs.GetInt(RemoteReportingOffKey) == 0;
    public static void SetRemoteReporting(PreferenceStore prefs, bool on) => prefs.SetInt(RemoteReportingOffKey, on ? 0 : 1);

    public static bool Adverts(PreferenceStore prefs) => prefs.GetInt(AdvertsOffKey) == 0;
    public static void SetAdverts(PreferenceStore prefs, bool on) => prefs.SetInt(AdvertsOffKey, on ? 0 : 1);

    public static void Reset()
    {
        RecordServer = null;
        Token = null;
        RetryCeiling = DefaultRetryCeiling;
    }
}
