using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Services;

/// <summary>
/// The player's two switches for the online services: remote reporting (the local record is kept and
/// viewable either way) and adverts (taking effect at the next start of the world).
/// </summary>
public sealed class ServiceSwitches : Behaviour
{
    public Text? reportingLabel;
    public Text? advertsLabel;

    protected override void OnEnable() => Refresh();

    public void SwitchReporting()
    {
        bool on = !ServiceSettings.RemoteReporting(Runtime.Prefs);
        if (ServerManager.serverManager != null) ServerManager.serverManager.SetRemoteReporting(on);
        else ServiceSettings.SetRemoteReporting(Runtime.Prefs, on);
        Refresh();
    }

    public void SwitchAdverts()
    {
        ServiceSettings.SetAdverts(Runtime.Prefs, !ServiceSettings.Adverts(Runtime.Prefs));
        Refresh();
    }

    void Refresh()
    {
        if (reportingLabel != null) reportingLabel.Value = "REPORTING  " + (ServiceSettings.RemoteReporting(Runtime.Prefs) ? "ON" : "OFF");
        if (advertsLabel != null) advertsLabel.Value = "ADVERTS  " + (ServiceSettings.Adverts(Runtime.Prefs) ? "ON" : "OFF");
    }
}
