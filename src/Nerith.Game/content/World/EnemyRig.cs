using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Enemies;

namespace Nerith.Game.Content.World;

/// <summary>
/// The drones' side of "Master": the path grid over zone 1 (tagged "AstarManager", at the world root's
/// origin), the enemy spawner on the managers with its drone and rift templates, and the bike's radar.
/// </summary>
public static class EnemyRig
{
    /// <summary>Zone 1's square, which holds the spawn point; 20 m cells thread the boulder fields and keep a search quick.</summary>
    public static readonly Vector2 GridWorldSize = new(MasterLayout.Zone1Half * 2f, MasterLayout.Zone1Half * 2f);
    public const float NodeRadius = 10f;

    const int GroundMask = 1 << PlanetTerrain.Layer;
    const int ObstacleMask = (1 << RockFields.RockLayer) | (1 << RockFields.PillarLayer);

    public sealed record Parts(SceneObject Grid, EnemyManager Enemies, BikeRadar Radar);

    public static Parts Build(MasterWorld world, Cockpit.Parts cockpit)
    {
        SceneObject grid = PathGrid(world.Root.Runtime, world.Root.Transform, GridWorldSize, NodeRadius);

        EnemyManager enemies = world.Managers.AddComponent<EnemyManager>();
        enemies.sceneParent = world.Root;
        enemies.aStar = grid;
        enemies.dronePrefab = DroneTemplate.Create();
        enemies.riftPrefab = RiftTemplate();
        enemies.spawnParent = world.Landmarks.Enemies;
        enemies.spawnpoint = world.Landmarks.EnemySpawnPoint;

        BikeRadar radar = RadarDisplay.Mount(world.Bike, cockpit);
        DroneCue(world, enemies);
        if (world.Root.Runtime.DevMode)
        {
            EnemyDevKeys keys = world.Managers.AddComponent<EnemyDevKeys>();
            keys.enemies = enemies;
            keys.bike = world.Bike;
            keys.ui = world.Hud.UI;
        }
        return new Parts(grid, enemies, radar);
    }

    /// <summary>The drone cue, high in the middle of the riding HUD: under the objective strip, above the radiation notices.</summary>
    static void DroneCue(MasterWorld world, EnemyManager enemies)
    {
        SceneObject bikeUI = world.Hud.UI.bikeUI ?? throw new InvalidOperationException("the HUD has no riding group for the drone cue");
        SceneObject cue = HudWidgets.Box(bikeUI, "DroneCue", HudWidgets.Top, new Vector2(0f, -140f), new Vector2(300f, 84f));
        HudWidgets.Picture(cue, HudIcons.Panel, Colour.White);
        Image arrow = HudWidgets.Picture(cue, "Arrow", MapIcons.You, DroneColour, HudWidgets.Left, new Vector2(50f, 0f), new Vector2(56f));
        arrow.PreserveAspect = true;
        HudWidgets.Write(cue, "Caption", "DRONE", HudStyle.Small, HudStyle.InkDim, TextAlign.UpperLeft, HudWidgets.TopLeft, new Vector2(96f, -8f),
            new Vector2(190f, 26f), bold: true);
        Text label = HudWidgets.Write(cue, "Label", "", HudStyle.Large, DroneColour, TextAlign.LowerLeft, HudWidgets.BottomLeft, new Vector2(96f, 8f),
            new Vector2(190f, 46f), bold: true);
        Hud.DroneCue shown = bikeUI.AddComponent<Hud.DroneCue>();
        (shown.enemyManager, shown.bike, shown.cue, shown.arrow, shown.label) = (enemies, world.Bike.Transform, cue, arrow.Transform, label);
        shown.eye = world.Player.RequireComponent<PlayerManager>().cam?.GetComponent<Camera>();
    }

    /// <summary>The drones' red, as the map marks them.</summary>
    static readonly Colour DroneColour = new(1f, 0.25f, 0.2f);

    /// <summary>The grid object over ground and obstacles: the probes see both, the ground under an obstacle is ground alone.</summary>
    public static SceneObject PathGrid(Runtime runtime, Transform root, Vector2 size, float nodeRadius)
    {
        SceneObject astar = runtime.CreateObject("AstarManager", root);
        astar.Tag = Manager.AstarManagerTag;
        astar.Transform.LocalPosition = Vector3.Zero;
        Grid grid = astar.AddComponent<Grid>();
        grid.gridWorldSize = size;
        grid.nodeRadius = nodeRadius;
        grid.terrainMask = GroundMask | ObstacleMask;
        grid.combinedObstacleMask = ObstacleMask;
        grid.mask1 = GroundMask;
        grid.mask2 = ObstacleMask;
        grid.showDebugVisuals = false;
        astar.AddComponent<AstarPathfinding>().grid = grid;
        return astar;
    }

    static readonly Colour riftGlow = new(0.7f, 0.1f, 1f, 0.9f);

    /// <summary>A tear of violet light standing on the ground; it takes hits like a drone and does nothing more.</summary>
    static Template RiftTemplate() => new("EnemyRift", runtime =>
    {
        SceneObject root = runtime.CreateObject("EnemyRift");
        root.Tag = DroneTemplate.EnemyTag;
        root.Layer = DroneTemplate.Layer;
        root.AddComponent<SphereCollider>().Radius = 6f;
        MeshRenderer renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Combine((MeshBuilder.Torus(5f, 0.6f, 32, 6, Colour.White), Matrix4x4.CreateScale(0.6f, 1f, 1f)));
        renderer.Material = new Material("rift", ShaderKind.Hologram, riftGlow) { Emission = riftGlow, Transparent = true, DoubleSided = true };
        root.AddComponent<EnemyBase>();
        root.AddComponent<EnemyRift>();
        return root;
    });
}
