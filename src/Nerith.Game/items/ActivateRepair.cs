namespace Nerith.Game.Items;

/// <summary>The upgrade station's prompt: using it opens the station's menu.</summary>
public sealed class ActivateRepair : InteractionObject
{
    public RepairStationManager? stationManager;

    public override void Activate() => stationManager?.ActivateStation();

    /// <summary>Takes the prompt away while the station is open.</summary>
    public void DisableButton()
    {
        activated = true;
        disabled = true;
        uiInteractionScript?.ShowInteractionButton(false, SceneObject, label, false, InteractionType.Neutral, Interactions.NotSelected, 0f);
    }

    public void Reset()
    {
        disabled = false;
        activated = false;
    }
}
