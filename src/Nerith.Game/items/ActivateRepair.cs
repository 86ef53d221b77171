using Nerith.Game.Services;

namespace Nerith.Game.Items;

/// <summary>The upgrade station's prompt: using it opens the station's menu.</summary>
public sealed class ActivateRepair : StationPrompt
{
    public RepairStationManager? stationManager;

    public override void Activate()
    {
        stationManager?.ActivateStation();
        ServerManager.ReportAnalytics(AnalyticsType.StationOpened, "1", AnalyticsSaveType.push);
    }

    /// <summary>Also hides the button at once.</summary>
    public override void DisableButton()
    {
        base.DisableButton();
        uiInteractionScript?.ShowInteractionButton(false, SceneObject, label, false, InteractionType.Neutral, Interactions.NotSelected, 0f);
    }
}
