namespace Nerith.Game.Core;

/// <summary>The hub's trigger volume at the base entrance or past the lift-off ramp.</summary>
public sealed class Trigger : HubTriggerVolume
{
    public enum TriggerType { Base = 0, Liftoff = 1 }

    public TriggerType triggerType;

    protected override bool ReportsLiftoff => triggerType == TriggerType.Liftoff;
}
