/*
 * Casts a ray straight down through the given position and has the resource manager create the
 * item where it lands; Drone and EnemyBase call it when shot down.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;
using Nerith.Game.Items;
using Nerith.Game.World;

namespace Nerith.Game.Enemies;

/// <summary>What a shot-down enemy leaves: a Holographic Conductor on the ground below it, if there is ground.</summary>
public static class ConductorDrop
{
    const float ProbeHeight = 300f;
    const float ProbeLength = 2000f;

    public static void Create(Runtime runtime, Vector3 at, ResourceManager? resources, GeneralDataManager? data, Component owner)
    {
        // Starting 300 up with a length of 2000, the ray finds ground from 300 above the position
        // to 1700 below it. A miss ends the drop without a warning.
        if (!runtime.Physics.Raycast(at + new Vector3(0f, ProbeHeight, 0f), -Vector3.UnitY, out RaycastHit hit,
                ProbeLength, DroneMovement.GroundMask, hitTriggers: false)) return;
        if (resources == null || data == null || !data.itemsDict.TryGetValue(ItemObject.ItemName.HolographicConductor, out ItemData? conductor))
        {
            Log.Warning($"{owner}: no resource manager or no HolographicConductor in the catalogue; nothing is dropped");
            return;
        }
        resources.CreateResourceGO(hit.Point, conductor);
    }
}
