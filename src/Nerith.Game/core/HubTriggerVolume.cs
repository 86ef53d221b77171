using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;

namespace Nerith.Game.Core;

/// <summary>A trigger volume that tells the hub something passed it: the base entrance or the lift-off line.</summary>
public abstract class HubTriggerVolume : Behaviour
{
    public Manager? managerScript;

    /// <summary>True for the lift-off line, false for the base entrance.</summary>
    protected abstract bool ReportsLiftoff { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (managerScript == null)
        {
            Log.Error($"{this}: no world hub set; the {(ReportsLiftoff ? "lift-off" : "base")} passage is lost");
            return;
        }
        if (ReportsLiftoff) managerScript.TriggerLiftoff();
        else managerScript.TriggerBase();
    }
}
