using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Bike;
using Nerith.Game.Items;

namespace Nerith.Game.Enemies;

/// <summary>
/// The bike's radar: with one installed, a small cockpit display shows up to three markers on a ring,
/// each at the bearing of an enemy within range (measured flat, heights ignored) relative to the bike's
/// heading. The earliest enemies in spawn order take the markers.
/// </summary>
public sealed class BikeRadar : Behaviour
{
    const string TypeParameter = "Type";
    const string RangeParameter = "Range";
    const float MarkerScale = 0.21f;
    /// <summary>An enemy this close on the flat (straight above or below) has no bearing to show.</summary>
    const float NoBearing = 1e-3f;

    public ItemData? radarData;
    public bool hasRadar;
    public Transform? bikeTransform;
    public EnemyManager? enemyManager;
    public Template? enemyIndicatorPrefab;
    public float radarScale = 0.71f;
    public int type = 1;
    public int indicatorsCount = 3;
    public int indicatorsUsed;
    public float distanceToDisplayIndicator = 100f;
    public Transform? indicatorParent;
    public readonly List<SceneObject> indicators = new(3);

    protected override void Start()
    {
        bikeTransform = Transform;
        enemyManager ??= Runtime.FindWithTag(ActorBase.ManagersTag)?.GetComponent<EnemyManager>();
        if (enemyIndicatorPrefab == null || indicatorParent == null)
        {
            Log.Error($"{this}: no marker template or display set; the radar shows nothing");
            return;
        }
        for (int i = 0; i < indicatorsCount; i++)
        {
            SceneObject marker = Runtime.Instantiate(enemyIndicatorPrefab, Vector3.Zero, Quaternion.Identity, indicatorParent);
            marker.Transform.LocalPosition = Vector3.Zero;
            marker.Transform.LocalScale = new Vector3(MarkerScale);
            marker.SetActive(false);
            indicators.Add(marker);
        }
    }

    /// <summary>Reads the installed radar; the player's bike calls it at every mount after loading the installed components.</summary>
    public void InitRadarData(GeneralDataManager? dataManager)
    {
        radarData = BikeComponentData.Installed(ItemObject.ItemSubType.BikeRadar, dataManager, this);
        hasRadar = radarData != null;
        if (radarData != null)
        {
            type = (int)MathF.Min(BikeComponentData.Parameter(radarData, TypeParameter, type), int.MaxValue);
            distanceToDisplayIndicator = BikeComponentData.Parameter(radarData, RangeParameter, distanceToDisplayIndicator);
        }
        indicatorParent?.SceneObject.SetActive(hasRadar);
    }

    protected override void Update()
    {
        if (!hasRadar || enemyManager == null || bikeTransform == null) return;
        Vector3 bike = bikeTransform.Position;
        var bikeFlat = new Vector3(bike.X, 0f, bike.Z);
        // The display turns with the bike's heading only; its lean and pitch must not swing the bearings.
        Vector3 forward = bikeTransform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        indicatorsUsed = 0;
        List<EnemyObject> enemies = enemyManager.spawnedEnemies;
        int markers = Math.Min(indicatorsCount, indicators.Count);
        for (int i = 0; i < enemies.Count && indicatorsUsed < markers; i++)
        {
            SceneObject? enemy = enemies[i].enemyGO;
            if (enemy == null) continue;
            Vector3 at = enemy.Transform.Position;
            Vector3 offset = new Vector3(at.X, 0f, at.Z) - bikeFlat;
            float distance = offset.Length();
            if (!(distance < distanceToDisplayIndicator) || distance < NoBearing) continue;
            Vector3 d = offset / distance;
            // World bearing turned back by the bike's yaw: ahead is +z, right is +x.
            var local = new Vector3(d.X * cos - d.Z * sin, 0f, d.X * sin + d.Z * cos);
            SceneObject marker = indicators[indicatorsUsed];
            marker.SetActive(true);
            marker.Transform.LocalPosition = new Vector3(local.X * radarScale, 0f, local.Z * radarScale);
            indicatorsUsed++;
        }
        for (int i = indicatorsUsed; i < indicators.Count; i++) indicators[i].SetActive(false);
    }
}
