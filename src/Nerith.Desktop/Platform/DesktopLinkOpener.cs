using System.ComponentModel;
using System.Diagnostics;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Hosting;

namespace Nerith.Desktop.Platform;

/// <summary>
/// Opens web pages with the desktop's own opener (xdg-open on Linux, open on macOS). The address goes as
/// one argument of an argument list, never through a shell, and only http and https addresses go at all.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public bool Open(Uri address)
    {
        if (!WebLinks.TryParse(address.AbsoluteUri, out Uri checkedAddress))
        {
            Log.Warning($"Link '{address}' is not an http or https address; not opened");
            return false;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(checkedAddress.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            Log.Info($"Opened {checkedAddress.AbsoluteUri}");
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {checkedAddress.AbsoluteUri} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    static string Opener() => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
