using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.Hosting;

/// <summary>
/// Opens web pages through the host's <see cref="ILinkOpener"/>. Only absolute http and https addresses
/// pass: anything else (a file, a command, a relative path) is refused and logged.
/// </summary>
public sealed class WebLinks
{
    /// <summary>The host's opener; null when the program has no desktop to open pages on.</summary>
    public ILinkOpener? Opener { get; set; }

    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }

    public bool Open(string? text)
    {
        if (!TryParse(text, out Uri address))
        {
            Log.Warning($"Link '{text}' is not an http or https address; not opened");
            return false;
        }
        if (Opener == null)
        {
            Log.Info($"No link opener on this host; would open {address.AbsoluteUri}");
            return false;
        }
        return Opener.Open(address);
    }
}
