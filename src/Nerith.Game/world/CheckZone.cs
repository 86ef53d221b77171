using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Game.World;

/// <summary>
/// Samples the radiation zone under its owner twice a second: the lowest zone whose volume lies over or
/// under it, or <see cref="maxRadiation"/> where no volume is, since the outside is the worst.
/// </summary>
public sealed class CheckZone : Behaviour
{
    const float SampleInterval = 0.5f;

    /// <summary>Layer of the zone volumes.</summary>
    public int layerMaskZone = ZoneTags.ZoneMask;
    /// <summary>The zone found by the last sample.</summary>
    public int zone;
    /// <summary>The zone assumed where no zone volume is found.</summary>
    public int maxRadiation = 3;

    readonly List<RaycastHit> hits = new(8);

    public int Zone => zone;

    protected override void OnEnable()
    {
        ZoneCheck();
        // Re-enabling must not stack a second sampler on the first.
        if (!IsInvoking(nameof(ZoneCheck))) InvokeRepeating(nameof(ZoneCheck), SampleInterval, SampleInterval);
    }

    void ZoneCheck()
    {
        Vector3 p = Transform.Position;
        int count = Runtime.Physics.RaycastAll(new Vector3(p.X, ZoneTags.ProbeTop, p.Z), -Vector3.UnitY, hits,
            ZoneTags.ProbeLength, layerMaskZone, hitTriggers: true);
        int found = maxRadiation;
        for (int i = 0; i < count; i++)
        {
            int number = ZoneTags.Number(hits[i].Tag);
            found = Math.Min(found, number < 0 ? maxRadiation : number);
        }
        zone = found;
    }
}
