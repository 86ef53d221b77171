using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Audio;
using Nerith.Game.Content;
using Nerith.Game.Core;
using Nerith.Game.Items;
using Nerith.Game.Tests.Survival;
using Nerith.Game.World;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Resources;

/// <summary>
/// The small radiated plain of the survival tests with the pick-up spawner and the crystal chain on its
/// managers, one blueprint area inside zone 1's ring (x 12..28, z −5..5) in place of its own, the pick-up templates and
/// visuals, and an effects source whose clip tells which sound played. Spacings are shrunk to fit the
/// plain; nothing is spawned until <see cref="Init"/>.
/// </summary>
sealed class ResourcesWorld
{
    public static readonly Vector4 Zone1BlueprintArea = new(12f, -5f, 28f, 5f);

    public readonly SurvivalWorld Plain = new();
    public readonly AudioClip Item1 = new("Item1", new float[64], 1, AudioClip.DefaultSampleRate);
    public readonly AudioClip Item2 = new("Item2", new float[64], 1, AudioClip.DefaultSampleRate);

    public ResourcesWorld()
    {
        ResourceVisuals.Register(Runtime.Resources);
        Runtime.Build(() =>
        {
            SceneObject managers = Plain.UI.SceneObject;
            // The plain's own blueprint area lies in zone 2; only zone 1's is wanted here.
            Transform areas = Plain.Zones.blueprintZonesParent!;
            while (areas.ChildCount > 0) areas.GetChild(0).SetParent(null, worldPositionStays: true);
            SceneObject area = areas.SceneObject.CreateChild("Zone1Blueprints");
            Vector4 a = Zone1BlueprintArea;
            area.Transform.Position = new Vector3((a.X + a.Z) / 2f, 0f, (a.Y + a.W) / 2f);
            area.Tag = ZoneTags.BlueprintZone;
            area.Layer = 21;
            var size = new Vector3(a.Z - a.X, 200f, a.W - a.Y);
            MeshRenderer bounds = area.AddComponent<MeshRenderer>();
            bounds.Mesh = MeshBuilder.Box(size, Colour.White);
            bounds.Enabled = false;
            BoxCollider box = area.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;

            managers.AddComponent<UIInteractionManager>();
            Audio = managers.AddComponent<AudioManager>();
            Audio.Source1 = managers.AddComponent<AudioSource>();
            Audio.Item1Clip = Item1;
            Audio.Item2Clip = Item2;
            Streak = managers.AddComponent<EnergyStreak>();
            Spawner = managers.AddComponent<ResourceManager>();
            Spawner.resourcesParent = Runtime.CreateObject("Resources").Transform;
            Spawner.resourcePrefab = PickupTemplates.Resource();
            Spawner.blueprintPrefab = PickupTemplates.Blueprint();
            Spawner.baseResourceDistance = 3f;
            Spawner.energyCrystalDistance = 2f;
            Spawner.blueprintDistance = 1.5f;
        });
        Spawner.MissionStepDone += () => MissionSteps++;
    }

    public Runtime Runtime => Plain.Runtime;
    public AudioManager Audio { get; private set; } = null!;
    public ResourceManager Spawner { get; private set; } = null!;
    public EnergyStreak Streak { get; private set; } = null!;
    public InventoryManager Inventory => Plain.Inventory;
    public int MissionSteps { get; private set; }

    /// <summary>The hub's order: sound, catalogue, zones, resources (none with <paramref name="spawn"/> off); then the inventory.</summary>
    public ResourcesWorld Init(bool spawn = true)
    {
        Audio.Init();
        Plain.Data.Init();
        Plain.Zones.Init();
        if (!spawn)
            Spawner.copperSpawnAmount = Spawner.iridiumSpawnAmount = Spawner.enerygCrystalSpawnAmount =
                Spawner.locustVineSpawnAmount = Spawner.bpSpawnAmount = 0;
        Spawner.Init();
        Plain.Inventory.Init();
        Plain.Frames(1);
        return this;
    }

    public ItemData Item(ItemName name) => Plain.Data.itemsDict[name];

    /// <summary>How many of a resource kind the spawner aims to keep in the world.</summary>
    public static int Target(ResourceManager spawner, ItemName kind) => kind switch
    {
        ItemName.Copper => spawner.copperSpawnAmount,
        ItemName.Iridium => spawner.iridiumSpawnAmount,
        ItemName.LocustVine => spawner.locustVineSpawnAmount,
        ItemName.EnergyCrystal => spawner.enerygCrystalSpawnAmount,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a spawned resource"),
    };

    public IEnumerable<SceneObject> Pickups()
    {
        Transform parent = Spawner.resourcesParent!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            if (!child.IsDestroyed) yield return child;
        }
    }

    public List<ResourceObject> Resources(ItemName name) =>
        Pickups().Select(p => p.GetComponent<ResourceObject>()).Where(r => r?.itemData?.itemName == name).Select(r => r!).ToList();

    public List<BlueprintObject> Blueprints() =>
        Pickups().Select(p => p.GetComponent<BlueprintObject>()).Where(b => b != null).Select(b => b!).ToList();

    /// <summary>Removes all but <paramref name="left"/> pick-ups of the kind (null: blueprints) and lets the frame end.</summary>
    public void KeepOnly(ItemName? name, int left)
    {
        List<SceneObject> of = name is { } n
            ? Resources(n).Select(r => r.SceneObject).ToList()
            : Blueprints().Select(b => b.SceneObject).ToList();
        foreach (SceneObject o in of.Skip(left)) Runtime.Destroy(o);
        Plain.Frames(1);
    }

    /// <summary>A crystal pick-up at a point in zone 0, past its first frame; its breakable body.</summary>
    public EnergyCrystal Crystal(float x = 0f, float z = 0f)
    {
        SceneObject pickup = Spawner.CreateResourceGO(new Vector3(x, 0f, z), Item(ItemName.EnergyCrystal))!;
        Plain.Frames(1);
        return pickup.GetComponentInChildren<EnergyCrystal>()!;
    }

    /// <summary>Fills every slot with full stacks of energy cells, so nothing else fits.</summary>
    public void FillInventory()
    {
        ItemData energy = Item(ItemName.Energy);
        while (Inventory.HasRoomFor(energy, 1)) Inventory.AddItem(energy, Math.Max(energy.stackAmount, 1));
    }
}
