namespace Nerith.Game.Core;

/// <summary>A road section's trigger volume; it reports to the hub exactly as <see cref="Trigger"/> does.</summary>
public sealed class TriggerSection : HubTriggerVolume
{
    public enum TriggerType { Base = 0, Liftoff = 1 }

    public TriggerType triggerType;

    protected override bool ReportsLiftoff => triggerType == TriggerType.Liftoff;
}
