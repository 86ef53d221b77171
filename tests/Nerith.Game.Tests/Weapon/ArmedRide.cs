using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Enemies;
using Nerith.Game.Items;
using Nerith.Game.Tests.Riding;

namespace Nerith.Game.Tests.Weapon;

/// <summary>
/// The small rideable world with the weapon fitted the way the world fits it, its installed state read
/// as the hub reads it at start-up, and the rider mounted out in the world.
/// </summary>
internal sealed class ArmedRide : IDisposable
{
    public readonly RidingWorld World;
    public readonly WeaponsPlayer Weapons;
    /// <summary>A spawner that spawns nothing by itself: the tests put the enemies in its list.</summary>
    public readonly EnemyManager Enemies;

    public ArmedRide(bool installed, PlayerManager.InputType input = PlayerManager.InputType.Touch)
    {
        World = new RidingWorld(input, installed: installed ? [(ItemObject.ItemSubType.BikeWeapon, ItemObject.ItemName.Weapon)] : null);
        Weapons = WeaponTemplates.Mount(World.BikeObject, World.Parts.Holograms);
        Enemies = World.Runtime.CreateObject("Spawner").AddComponent<EnemyManager>();
        Weapons.enemyManager = Enemies;
        World.Parts.Holograms.enemyScript = Enemies;
        World.Player.RequireComponent<PlayerTouchInput>().weapons = Weapons;
        Weapons.InitData();
        if (input == PlayerManager.InputType.Touch) MountByTouch();
        else World.MountInWorld();
        World.Run(2);
    }

    void MountByTouch()
    {
        World.PlaceInWorld(new Vector3(-40f, RidingWorld.Plateau + RidingWorld.Axle, -200f), 0f);
        World.Run(2);
        World.Hud.InteractionHold.Press();
        World.Run(1);
        World.Hud.InteractionHold.Release();
        World.Run(1);
        if (!World.Riding) throw new InvalidOperationException("the mount did not happen");
    }

    /// <summary>The living enemies, in spawn order, as the spawner would list them.</summary>
    public void SetEnemies(params EnemyObject[] enemies)
    {
        Enemies.spawnedEnemies.Clear();
        Enemies.spawnedEnemies.AddRange(enemies);
    }

    /// <summary>A press of the fire/throttle button short enough to be a shot.</summary>
    public void TapFire()
    {
        World.Hud.FireThrottle.Press();
        World.Run(2);
        World.Hud.FireThrottle.Release();
        World.Run(1);
    }

    /// <summary>The projectiles in flight.</summary>
    public List<WeaponProjectile> Projectiles()
    {
        var found = new List<WeaponProjectile>();
        foreach (SceneObject o in World.Runtime.Objects)
            if (!o.IsDestroyed && o.GetComponent<WeaponProjectile>() is { } p) found.Add(p);
        return found;
    }

    public void Dispose() => World.Dispose();
}
