/*
 * Builds the small headless world that the survival tests run in, on top of a HudWorld that
 * supplies the runtime, HUD and player. The constructor resets the statics, lays out zones and
 * ground, and adds and links the managers. Init then stores the starting shields and starts the
 * managers in dependency order. Static flags such as those on Director belong between the two,
 * because the constructor resets them and start-up may read them. After that Seconds, Frames and
 * MovePlayer advance the game, and WasReset tells whether the player was sent home.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;
using Nerith.Game.Items;
using Nerith.Game.Tests.Hud;
using Nerith.Game.Tests.Items;
using Nerith.Game.Tests.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Survival;

/// <summary>
/// A small radiated plain: nested square zones 0..3 about the origin (half sizes 10, 30, 60, 100), a
/// volume with a tag that names no zone at x −150, one blueprint area in zone 2's ring, flat ground with
/// a rock, a steep and a gentle slope. The managers carry the HUD, the catalogue, the inventory, the
/// zone finder, the shields and a dormant hub whose reset puts the player at (0, 0, −5).
/// </summary>
sealed class SurvivalWorld
{
    /// <summary>
    /// The index is the zone number. The squares overlap, so a point in zone 1 also lies in the
    /// volumes of zones 2 and 3, and the ring of zone k runs from ZoneHalf[k - 1] to ZoneHalf[k].
    /// </summary>
    public static readonly float[] ZoneHalf = [10f, 30f, 60f, 100f];
    /// <summary>A point along +x in each zone, 0 to 3.</summary>
    public static readonly float[] InZone = [0f, 20f, 45f, 80f];
    /// <summary>
    /// Its volume covers x from -160 to -140, clear of zone 3, which ends at -100.
    /// </summary>
    public const float OddTagX = -150f;
    /// <summary>
    /// All three stand at x = 0, away from the z = 0 line on which the zone points lie.
    /// </summary>
    public const float RockZ = 20f, SteepZ = 80f, GentleZ = -80f;
    /// <summary>
    /// Holds least x, least z, greatest x and greatest z. It spans x 35 to 55, wholly between zone
    /// 2's bounds of 30 and 60.
    /// </summary>
    public static readonly Vector4 BlueprintArea = new(35f, -5f, 55f, 5f);
    public static readonly Vector3 BasePoint = new(0f, 0f, -5f);

    readonly HudWorld hud;

    public SurvivalWorld(float playerX = 0f, float bikeX = 0f)
    {
        // Comes first, so that nothing left by an earlier test reaches the objects built below.
        MasterWorldFixture.ResetStatics();
        hud = new HudWorld();
        // The item catalogue has to be registered before Init, where GeneralDataManager loads it.
        Runtime.Resources.Register(GeneralDataManager.ItemsDataPath, Fixtures.Shipped);
        SavingManager.Bind(null, Runtime.Prefs);
        Runtime.Build(() =>
        {
            SceneObject zones = Runtime.CreateObject("Zones");
            for (int k = 0; k < ZoneHalf.Length; k++)
                Volume(zones, $"Zone{k}", 20, Vector2.Zero, new Vector2(ZoneHalf[k]));
            Volume(zones, "Zone9", 20, new Vector2(OddTagX, 0f), new Vector2(10f));
            SceneObject blueprints = Runtime.CreateObject("BlueprintZones");
            Vector4 a = BlueprintArea;
            // Turns the corners into centre and half size: (35, -5, 55, 5) gives centre (45, 0)
            // and half size (10, 5).
            Volume(blueprints, ZoneTags.BlueprintZone, 21, new Vector2((a.X + a.Z) / 2f, (a.Y + a.W) / 2f), new Vector2((a.Z - a.X) / 2f, (a.W - a.Y) / 2f));

            // The top face is at y = 0 and the slab reaches 200 each way, so there is still ground
            // at x = 150 but none at x = 500.
            Solid("Ground", "Ground", new Vector3(0f, -1f, 0f), new Vector3(400f, 2f, 400f), Quaternion.Identity);
            Solid("Rock", "Rock", new Vector3(0f, 2f, RockZ), new Vector3(4f), Quaternion.Identity);
            // Tagged as ground like the gentle slope, so the tilt alone decides which of the two
            // is valid.
            Solid("Steep", "Ground", new Vector3(0f, 3f, SteepZ), new Vector3(10f, 1f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * MathF.PI / 180f));
            Solid("Gentle", "Ground", new Vector3(0f, 3f, GentleZ), new Vector3(10f, 1f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f));

            // The managers share the HUD's own object, where they can find each other as sibling
            // components.
            SceneObject managers = UI.SceneObject;
            Data = managers.AddComponent<GeneralDataManager>();
            Inventory = managers.AddComponent<InventoryManager>();
            Zones = managers.AddComponent<ZoneManager>();
            Zones.zonesParent = zones.Transform;
            Zones.blueprintZonesParent = blueprints.Transform;
            Shields = managers.AddComponent<ShieldManager>();
            Hub = managers.AddComponent<Manager>();
            // The hub's start-up would run the whole world; only its reset is wanted here.
            Hub.Enabled = false;
            // What the reset works on: the player to move, the point to move it to, and the
            // shields to empty.
            Hub.player = Player.SceneObject;
            Hub.playerDefaultPos = Runtime.CreateObject("PlayerDefaultPos").Transform;
            Hub.playerDefaultPos.Position = BasePoint;
            Hub.shieldManager = Shields;
            UI.managerScript = Hub;

            // Positioned before the samplers are added, because a sampler takes its first look at
            // once.
            Player.Transform.Position = new Vector3(playerX, 1f, 0f);
            Bike = Runtime.CreateObject("Bike");
            Bike.Transform.Position = new Vector3(bikeX, 1f, 0f);
            Shields.playerZoneScript = Player.SceneObject.AddComponent<CheckZone>();
            Shields.bikeZoneScript = Bike.AddComponent<CheckZone>();
            Shields.playerScript = Player;
            Shields.infiniteShield = false;
        });
        // Again, now that the shields are beside the HUD.
        UI.Init();
    }

    public Runtime Runtime => hud.Runtime;
    public HeadlessHost Host => hud.Host;
    public UIManager UI => hud.UI;
    public PlayerManager Player => hud.Player;
    public SceneObject Bike { get; private set; } = null!;
    public GeneralDataManager Data { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public ZoneManager Zones { get; private set; } = null!;
    public ShieldManager Shields { get; private set; } = null!;
    public Manager Hub { get; private set; } = null!;
    public CheckZone PlayerZone => Shields.playerZoneScript!;

    /// <summary>The hub's start-up order for these managers, with the stored shields and the installed shield's values.</summary>
    public SurvivalWorld Init(float playerShield = 30f, float bikeShield = 40f, int energy = 0,
        bool mounted = false, params (string name, float value)[] shieldParameters)
    {
        // ShieldManager reads both values in its Init at the end, so they must be stored first.
        // Unusable values such as NaN are passed on unchanged for tests of that case.
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurPlayerShield), playerShield);
        Runtime.Prefs.SetFloat(nameof(SavingManager.Prefs.CurBikeShield), bikeShield);
        Data.Init();
        Zones.Init();
        Inventory.Init();
        // Needs the catalogue from Data.Init and a started inventory. With zero energy no item is
        // added.
        if (energy > 0) Inventory.AddItem(Data.itemsDict[ItemObject.ItemName.Energy], energy);
        if (shieldParameters.Length > 0)
        {
            // Overwrites the named parameters and leaves the others as the catalogue has them.
            // With no parameters given, nothing is installed and the default shield values apply.
            ItemData shield = Data.itemsDict[ItemObject.ItemName.Shield];
            foreach ((string name, float value) in shieldParameters) shield.parameters[name] = value;
            SavingManager.bikeComponents[ItemObject.ItemSubType.BikeShield] = ItemObject.ItemName.Shield;
        }
        Player.curPlayerState = mounted ? PlayerManager.PlayerState.Mounted : PlayerManager.PlayerState.Walking;
        Shields.Init();
        return this;
    }

    public int Energy => Inventory.CheckItemAmount(ItemObject.ItemName.Energy);

    /// <summary>
    /// The player starts at height 1 and z = 0, about 5.1 from the base point, so this is false
    /// until a reset moves it, even for a start in zone 0.
    /// </summary>
    public bool WasReset => Vector3.Distance(Player.Transform.Position, BasePoint) < 0.01f;

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Frames(int frames) => Host.Run(frames);

    /// <summary>Moves the player and waits for its sampler's next look.</summary>
    public void MovePlayer(float x)
    {
        Player.Transform.Position = new Vector3(x, 1f, 0f);
        // Half a second is the sampling interval, so one look falls within the wait.
        Seconds(0.5f);
    }

    /// <summary>
    /// Adds one zone volume, with half sizes given in x and z. Tests find it by tag and layer. It
    /// is 200 high about y = 0, so height makes no difference to anyone near the ground.
    /// </summary>
    void Volume(SceneObject parent, string tag, int layer, Vector2 centre, Vector2 half)
    {
        SceneObject volume = parent.CreateChild(tag, new Vector3(centre.X, 0f, centre.Y));
        volume.Tag = tag;
        volume.Layer = layer;
        var size = new Vector3(half.X * 2f, 200f, half.Y * 2f);
        MeshRenderer bounds = volume.AddComponent<MeshRenderer>();
        bounds.Mesh = MeshBuilder.Box(size, Colour.White);
        // The mesh gives the volume its bounds. Turning the renderer off keeps the box from being
        // drawn.
        bounds.Enabled = false;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger can be detected by queries without blocking the player or the bike.
        box.IsTrigger = true;
    }

    /// <summary>
    /// Adds a blocking box on layer 8. It has a collider and no mesh, and the tag tells ground from
    /// rock.
    /// </summary>
    void Solid(string name, string tag, Vector3 at, Vector3 size, Quaternion rotation)
    {
        SceneObject solid = Runtime.CreateObject(name);
        solid.Tag = tag;
        solid.Layer = 8;
        solid.Transform.Position = at;
        solid.Transform.Rotation = rotation;
        solid.AddComponent<BoxCollider>().Size = size;
    }
}
