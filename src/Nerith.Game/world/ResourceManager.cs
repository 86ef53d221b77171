using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.World;

/// <summary>
/// Scatters minerals, plants, energy crystals and blueprint fragments over the radiation zones at
/// start-up, and tops them up every couple of minutes as the player collects them.
/// </summary>
public sealed class ResourceManager : Behaviour
{
    const int ResourceAttempts = 201;
    const int BlueprintAttempts = 301;
    const int TutorialBlueprintIndex = 1000;
    const int MineralZone = 1;
    const int CrystalZone = 0;
    const int BlueprintZone = 1;

    public ZoneManager? zoneManager;
    public GeneralDataManager? dataManager;
    /// <summary>Parent of every spawned pick-up.</summary>
    public Transform? resourcesParent;
    /// <summary>Template of a resource pick-up; carries a <see cref="ResourceObject"/>.</summary>
    public Template? resourcePrefab;
    /// <summary>Template of a blueprint pick-up; carries a <see cref="BlueprintObject"/>.</summary>
    public Template? blueprintPrefab;
    public int copperSpawnAmount = 24;
    public int iridiumSpawnAmount = 24;
    public int enerygCrystalSpawnAmount = 24;
    public int locustVineSpawnAmount = 20;
    public int bpSpawnAmount = 20;
    /// <summary>Batch size of a mineral or plant top-up.</summary>
    public int spawnNewAmount = 10;
    public float timer;
    public float lastSpawnTime;
    /// <summary>Seconds between top-up checks.</summary>
    public float spawnTimer = 120f;
    public float baseResourceDistance = 200f;
    public float energyCrystalDistance = 150f;
    public float blueprintDistance = 300f;
    /// <summary>Where the tutorial sends the player for their first blueprint.</summary>
    public Vector3 tutorialBlueprintPos = new(-24.4f, 279f, 789f);

    /// <summary>Raised at each tutorial step a pick-up completes; the mission log moves on by one.</summary>
    public event Action? MissionStepDone;

    readonly List<Vector3> placed = new(32);
    bool initialised;
    int copperCount, iridiumCount, crystalCount, plantCount, blueprintCount;

    /// <summary>Called once by the world hub, after the zones.</summary>
    public void Init()
    {
        zoneManager = GetComponent<ZoneManager>();
        dataManager = GetComponent<GeneralDataManager>();
        if (zoneManager == null || dataManager == null)
        {
            Log.Error($"{this}: no ZoneManager or GeneralDataManager beside it; nothing is spawned");
            return;
        }
        if (resourcesParent == null || resourcePrefab == null || blueprintPrefab == null)
        {
            Log.Error($"{this}: resourcesParent, resourcePrefab or blueprintPrefab is not set; nothing is spawned");
            return;
        }
        initialised = true;

        SpawnKind(MineralZone, copperSpawnAmount, ItemName.Copper, baseResourceDistance);
        SpawnKind(MineralZone, iridiumSpawnAmount, ItemName.Iridium, baseResourceDistance);
        SpawnKind(MineralZone, locustVineSpawnAmount, ItemName.LocustVine, baseResourceDistance);
        SpawnKind(CrystalZone, enerygCrystalSpawnAmount, ItemName.EnergyCrystal, energyCrystalDistance);
        SpawnBlueprints(BlueprintZone, bpSpawnAmount);

        // Up to the lesson that collects it: collecting it moves the lesson on, so a run resumed at that lesson
        // has not got it yet, and without it the pointer would lead to an empty spot.
        if (Director.isTutorial && (int)Director.missionState <= (int)MissionLogManager.MissionStates.CollectBP)
            CreateBlueprintGO(tutorialBlueprintPos, TutorialBlueprintIndex);
    }

    void SpawnKind(int zone, int amount, ItemName name, float gap)
    {
        if (amount <= 0) return;
        if (Record(name) is ItemData data) SpawnResource(zone, amount, data, gap);
    }

    ItemData? Record(ItemName name)
    {
        if (dataManager != null && dataManager.itemsDict.TryGetValue(name, out ItemData? data)) return data;
        Log.Error($"{this}: the catalogue has no {name}; none are spawned");
        return null;
    }

    /// <summary>Places up to <paramref name="amount"/> pick-ups in the zone, each at least <paramref name="gap"/> from the others of this batch.</summary>
    public void SpawnResource(int zone, int amount, ItemData data, float gap)
    {
        if (zoneManager == null) return;
        placed.Clear();
        for (int attempt = 0; attempt < ResourceAttempts && placed.Count < amount; attempt++)
        {
            // A search that found nothing would put the pick-up at the origin, in the base.
            if (!zoneManager.TryGetZonePos(zone, out Vector3 pos))
            {
                Log.Warning($"No position for a {data.itemName} pick-up in zone {zone}; it is skipped");
                continue;
            }
            if (!KeepsGap(pos, gap)) continue;
            placed.Add(pos);
            CreateResourceGO(pos, data);
        }
        if (placed.Count < amount) Log.Warning("Failed to Spawn Resource " + data.itemName);
    }

    /// <summary>Places up to <paramref name="amount"/> blueprint pick-ups in the zone's blueprint areas, numbered from 1.</summary>
    public void SpawnBlueprints(int zone, int amount)
    {
        if (zoneManager == null) return;
        placed.Clear();
        for (int attempt = 0; attempt < BlueprintAttempts && placed.Count < amount; attempt++)
        {
            if (!zoneManager.TryGetBlueprintZonePos(zone, out Vector3 pos))
            {
                Log.Warning($"No position for a blueprint pick-up in zone {zone}; it is skipped");
                continue;
            }
            if (!KeepsGap(pos, blueprintDistance)) continue;
            placed.Add(pos);
            CreateBlueprintGO(pos, placed.Count);
        }
        if (placed.Count < amount) Log.Warning("Failed to Spawn Bleuprint");
    }

    bool KeepsGap(Vector3 pos, float gap)
    {
        for (int i = 0; i < placed.Count; i++)
            if (Vector3.Distance(placed[i], pos) < gap) return false;
        return true;
    }

    /// <summary>A resource pick-up of that kind at a world position; the tutorial makes its first crystal with it.</summary>
    public SceneObject? CreateResourceGO(Vector3 pos, ItemData data)
    {
        if (resourcePrefab == null || resourcesParent == null)
        {
            Log.Error($"{this}: no resourcePrefab or resourcesParent; no {data.itemName} is created");
            return null;
        }
        SceneObject pickup = Runtime.Instantiate(resourcePrefab, pos, Quaternion.Identity, resourcesParent);
        pickup.Name = "Resource_" + data.itemName;
        if (data.itemName == ItemName.EnergyCrystal) pickup.Tag = EnergyCrystal.CrystalTag;
        ResourceObject? resource = pickup.GetComponent<ResourceObject>();
        if (resource == null)
        {
            Log.Error($"{this}: {resourcePrefab} carries no ResourceObject; the pick-up is removed");
            Runtime.Destroy(pickup);
            return null;
        }
        resource.Initialize(data, 1);
        return pickup;
    }

    public SceneObject? CreateBlueprintGO(Vector3 pos, int index)
    {
        if (blueprintPrefab == null || resourcesParent == null)
        {
            Log.Error($"{this}: no blueprintPrefab or resourcesParent; blueprint {index} is not created");
            return null;
        }
        SceneObject pickup = Runtime.Instantiate(blueprintPrefab, pos, Quaternion.Identity, resourcesParent);
        pickup.Name = "Blueprint" + index;
        BlueprintObject? blueprint = pickup.GetComponent<BlueprintObject>();
        if (blueprint == null)
        {
            Log.Error($"{this}: {blueprintPrefab} carries no BlueprintObject; the pick-up is removed");
            Runtime.Destroy(pickup);
            return null;
        }
        blueprint.Init();
        return pickup;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (!initialised || timer <= lastSpawnTime + spawnTimer) return;
        lastSpawnTime = timer;
        TopUp();
    }

    void TopUp()
    {
        CountPickups();
        if (copperCount < TopUpBelow(copperSpawnAmount)) SpawnKind(MineralZone, spawnNewAmount, ItemName.Copper, baseResourceDistance);
        if (iridiumCount < TopUpBelow(iridiumSpawnAmount)) SpawnKind(MineralZone, spawnNewAmount, ItemName.Iridium, baseResourceDistance);
        if (crystalCount < enerygCrystalSpawnAmount)
            SpawnKind(CrystalZone, enerygCrystalSpawnAmount - crystalCount, ItemName.EnergyCrystal, energyCrystalDistance);
        if (plantCount < TopUpBelow(locustVineSpawnAmount)) SpawnKind(MineralZone, spawnNewAmount, ItemName.LocustVine, baseResourceDistance);
        if (blueprintCount < bpSpawnAmount) SpawnBlueprints(BlueprintZone, bpSpawnAmount - blueprintCount);
    }

    /// <summary>Minerals and plants are topped up in whole batches, once this few are left.</summary>
    int TopUpBelow(int target) => target - spawnNewAmount;

    /// <summary>Pick-ups still lying under the parent, by kind; those collected this frame no longer count.</summary>
    void CountPickups()
    {
        copperCount = iridiumCount = crystalCount = plantCount = blueprintCount = 0;
        if (resourcesParent == null) return;
        for (int i = 0; i < resourcesParent.ChildCount; i++)
        {
            SceneObject child = resourcesParent.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            if (child.GetComponent<BlueprintObject>() != null)
            {
                blueprintCount++;
                continue;
            }
            switch (child.GetComponent<ResourceObject>()?.itemData?.itemName)
            {
                case ItemName.Copper: copperCount++; break;
                case ItemName.Iridium: iridiumCount++; break;
                case ItemName.EnergyCrystal: crystalCount++; break;
                case ItemName.LocustVine: plantCount++; break;
            }
        }
    }

    /// <summary>A pick-up finished what the tutorial waits for at <paramref name="state"/>.</summary>
    public void CompleteMissionStep(MissionLogManager.MissionStates state)
    {
        MissionLogManager.Report(state, MissionStepDone);
    }
}
