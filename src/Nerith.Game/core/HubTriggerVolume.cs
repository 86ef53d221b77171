using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;

namespace Nerith.Game.Core;

/// <summary>A trigger volume that tells the hub something passed it: the base entrance or the lift-off line.</summary>
public abstract class HubTriggerVolume : Behaviour
{
    public Manager? managerScript;

    /// <summary>The player or the player's bike, or a part of either.</summary>
    bool IsRider(Transform? part)
    {
        SceneObject? player = managerScript!.player, bike = managerScript.bike;
        for (; part != null; part = part.Parent)
            if (part.SceneObject == player || part.SceneObject == bike) return true;
        return false;
    }

    /// <summary>True for the lift-off line, false for the base entrance.</summary>
    protected abstract bool ReportsLiftoff { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (managerScript == null)
        {
            Log.Error($"{this}: no world hub set; the {(ReportsLiftoff ? "lift-off" : "base")} passage is lost");
            return;
        }
        // A bolt, a drone or a drop passing the entrance is none of the hub's business.
        if (!IsRider(other.Transform)) return;
        if (ReportsLiftoff) managerScript.TriggerLiftoff();
        else managerScript.TriggerBase();
    }
}
