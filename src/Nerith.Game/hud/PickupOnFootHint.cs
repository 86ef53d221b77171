using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// Tells a rider near a pick-up that it is collected on foot, and how to get off. In the blueprint
/// lesson it also makes sure getting off there is safe: a rider who arrives with an empty suit gets
/// the suit shield a tutorial starts with, enough for the walk and the scan.
/// </summary>
public sealed class PickupOnFootHint : Behaviour
{
    /// <summary>How near (m, on the level) a pick-up must be for the notice.</summary>
    public float range = 20f;
    public PlayerManager? player;
    public ShieldManager? shields;
    /// <summary>Parent of every pick-up in the world.</summary>
    public Transform? resources;
    /// <summary>The notice on the riding HUD.</summary>
    public Text? notice;
    /// <summary>The suit shield the blueprint lesson gives a rider who gets off beside its blueprint with less.</summary>
    public float lessonSuitShield = Manager.TutorialPlayerShield;

    bool wasMounted;

    /// <summary>The notice is on the screen.</summary>
    public bool NoticeShown => notice is { Enabled: true } && notice.SceneObject.ActiveInHierarchy;

    protected override void Start() => SetNotice(false);

    protected override void Update()
    {
        if (player == null || resources == null) return;
        bool mounted = player.curPlayerState == PlayerManager.PlayerState.Mounted;
        Vector3 at = mounted && player.bike != null ? player.bike.Transform.Position : player.PlayerPos;
        SceneObject? near = NearestPickup(at, out bool blueprint);
        SetNotice(mounted && near != null);
        if (wasMounted && !mounted && blueprint && InBlueprintLesson && shields != null && shields.CurPlayerShield < lessonSuitShield)
            shields.SetPlayerShield(lessonSuitShield, "set");
        wasMounted = mounted;
    }

    static bool InBlueprintLesson => MissionLogManager.IsCurrent(MissionLogManager.MissionStates.CollectBP);

    SceneObject? NearestPickup(Vector3 at, out bool blueprint)
    {
        SceneObject? best = null;
        float bestSquared = range * range;
        blueprint = false;
        for (int i = 0; i < resources!.ChildCount; i++)
        {
            SceneObject o = resources.GetChild(i).SceneObject;
            if (o.IsDestroyed || !o.ActiveSelf) continue;
            Vector3 p = o.Transform.Position;
            float squared = new Vector2(p.X - at.X, p.Z - at.Z).LengthSquared();
            if (squared > bestSquared) continue;
            bool isBlueprint = o.GetComponent<BlueprintObject>() != null;
            if (!isBlueprint && o.GetComponent<ResourceObject>() == null) continue;
            (best, bestSquared, blueprint) = (o, squared, isBlueprint);
        }
        return best;
    }

    void SetNotice(bool on)
    {
        if (notice != null && notice.Enabled != on) notice.Enabled = on;
    }
}
