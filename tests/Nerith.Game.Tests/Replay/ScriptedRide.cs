using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Enemies;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Replay;

/// <summary>
/// A player made of input only: walks to the parked bike and mounts it, rides out, shoots the nearest
/// crystal to pieces, rides out into zone 1 to shoot a drone down, optionally tours a few more places,
/// and rides home to park. It looks at the world to decide, but touches it only through the input
/// state, so a recording of its frames holds the whole run.
/// </summary>
public sealed class ScriptedRide(Runtime runtime, MasterWorld world, float frameTime = 1f / 60f)
{
    public enum Stage { WalkToBike, LiftOff, RideToCrystal, HuntDrone, Tour, RideHome, Parked }

    /// <summary>Closer than this on the ground plane, a tour's waypoint counts as reached.</summary>
    const float WaypointReach = 60f;
    /// <summary>The hunt keeps the drone between these flat distances, well inside the weapon's lock range.</summary>
    const float HuntFar = 150f, HuntNear = 70f;
    /// <summary>The bike's shield is topped up from energy below the first value, up to the second.</summary>
    const float RechargeBelow = 25f, RechargeUpTo = 58f;
    /// <summary>Slower than this for <see cref="StuckAfter"/> seconds under throttle, the bike is caught on something.</summary>
    const float StuckSpeed = 5f, StuckAfter = 1.5f, BreakFreeFor = 2f;

    readonly PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
    readonly WeaponsPlayer weapon = world.Bike.RequireComponent<WeaponsPlayer>();
    readonly EnemyManager enemies = world.Managers.RequireComponent<EnemyManager>();
    readonly ShieldManager shields = world.Managers.RequireComponent<ShieldManager>();
    readonly BikePlayer bikeMotion = world.Bike.RequireComponent<BikePlayer>();
    readonly List<Drone> drones = new();
    EnergyCrystal? crystal;
    float stageTime, fireTimer, slowFor, breakingFree;
    int waypoint;
    bool triggerHeld, recharging;

    /// <summary>Places (x, z in the world root's frame) ridden to, in order, after the drone and before home.</summary>
    public Vector2[] Tour { get; init; } = [];

    public Stage Current { get; private set; }
    public bool CrystalBroken { get; private set; }
    public bool DroneShotDown { get; private set; }
    public int WaypointsReached { get; private set; }

    /// <summary>Writes this frame's input; call before each step.</summary>
    public void Drive()
    {
        InputState input = runtime.Input;
        float dt = frameTime;
        stageTime += dt;
        input.SetKey(Key.E, false);
        input.SetAxis("Mouse X", 0f);
        bool fire = false;
        switch (Current)
        {
            case Stage.WalkToBike:
                Vector3 bike = world.Bike.Transform.Position;
                float error = AngleTo(walker.cam!.Transform, bike);
                input.SetAxis("Mouse X", Math.Clamp(error * 0.02f, -1f, 1f));
                bool near = Flat(bike - world.Player.Transform.Position).Length() < 3f;
                input.SetKey(Key.W, !near && MathF.Abs(error) < 30f);
                if (near && world.Hud.InteractionButton.ActiveSelf && stageTime > 0.5f)
                {
                    input.SetKey(Key.E, true);
                    Next(Stage.LiftOff);
                }
                break;
            case Stage.LiftOff:
                input.SetKey(Key.W, false);
                if (stageTime > 1f && !Director.introSequence)
                {
                    crystal = NearestCrystal();
                    Next(Stage.RideToCrystal);
                }
                break;
            case Stage.RideToCrystal:
                if (crystal == null || crystal.Destroyed || stageTime > 60f)
                {
                    CrystalBroken = crystal is { Destroyed: true };
                    Next(Stage.HuntDrone);
                    break;
                }
                float distance = Flat(crystal.Transform.Position - world.Bike.Transform.Position).Length();
                float aim = Steer(input, crystal.Transform.Position);
                // Slow while turning far, or it circles the crystal without ever facing it.
                input.SetKey(Key.W, distance > 45f && MathF.Abs(aim) < 25f);
                input.SetKey(Key.S, distance < 25f || MathF.Abs(aim) > 60f);
                fireTimer -= dt;
                if (distance < 80f && MathF.Abs(aim) < 8f && fireTimer <= 0f)
                {
                    fire = true;
                    fireTimer = 0.4f;
                }
                break;
            case Stage.HuntDrone:
                if (enemies.ShotDown > 0 || stageTime > 150f)
                {
                    DroneShotDown = enemies.ShotDown > 0;
                    Next(Stage.Tour);
                    break;
                }
                Drone? drone = NearestDrone();
                Vector3 target = drone?.Transform.Position ?? OnRoot(MasterLayout.EnemySpawn);
                float away = Flat(target - world.Bike.Transform.Position).Length();
                Steer(input, target);
                input.SetKey(Key.W, drone == null || away > HuntFar);
                input.SetKey(Key.S, drone != null && away < HuntNear);
                // A volley goes on the key's release: press and release in turn while locked.
                fire = weapon.hasTarget && !triggerHeld;
                break;
            case Stage.Tour:
                if (waypoint >= Tour.Length)
                {
                    Next(Stage.RideHome);
                    break;
                }
                Vector3 place = OnRoot(Tour[waypoint]);
                Steer(input, place);
                input.SetKey(Key.S, false);
                input.SetKey(Key.W, true);
                bool reached = Flat(place - world.Bike.Transform.Position).Length() < WaypointReach;
                if (reached) WaypointsReached++;
                if (reached || stageTime > 90f)
                {
                    waypoint++;
                    stageTime = 0f;
                }
                break;
            case Stage.RideHome:
                input.SetKey(Key.S, false);
                if (walker.curPlayerState == PlayerManager.PlayerState.Walking || stageTime > 150f)
                {
                    input.SetKey(Key.W, false);
                    SteerOff(input);
                    Next(Stage.Parked);
                    break;
                }
                Steer(input, world.Base.BaseTrigger.Transform.Position);
                input.SetKey(Key.W, true);
                break;
            default:
                input.SetKey(Key.W, false);
                break;
        }
        triggerHeld = fire;
        input.SetKey(Key.Space, fire);
        bool riding = walker.curPlayerState == PlayerManager.PlayerState.Mounted;
        if (shields.curBikeShield < RechargeBelow) recharging = true;
        else if (shields.curBikeShield >= RechargeUpTo) recharging = false;
        input.SetKey(Key.Alpha2, riding && recharging);
        if (Current is Stage.HuntDrone or Stage.Tour or Stage.RideHome) BreakFree(input, dt);
    }

    /// <summary>Caught on a rock or a slope: full throttle turning right for a moment, then on its way again.</summary>
    void BreakFree(InputState input, float dt)
    {
        if (breakingFree > 0f)
        {
            breakingFree -= dt;
            input.SetKey(Key.W, true);
            input.SetKey(Key.S, false);
            input.SetKey(Key.D, true);
            input.SetKey(Key.A, false);
            return;
        }
        bool pushing = input.GetKey(Key.W) || input.GetKey(Key.S);
        slowFor = pushing && MathF.Abs(bikeMotion.currentSpeed) < StuckSpeed ? slowFor + dt : 0f;
        if (slowFor < StuckAfter) return;
        slowFor = 0f;
        breakingFree = BreakFreeFor;
    }

    void Next(Stage stage)
    {
        Current = stage;
        stageTime = 0f;
        SteerOff(runtime.Input);
        runtime.Input.SetKey(Key.S, false);
    }

    Vector3 OnRoot(Vector2 place) => world.Root.Transform.TransformPoint(new Vector3(place.X, 0f, place.Y));

    float Steer(InputState input, Vector3 target)
    {
        float error = AngleTo(world.Bike.Transform, target);
        input.SetKey(Key.D, error > 3f);
        input.SetKey(Key.A, error < -3f);
        return error;
    }

    static void SteerOff(InputState input)
    {
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
    }

    /// <summary>Signed degrees to turn right to face the target, on the ground plane.</summary>
    static float AngleTo(Transform from, Vector3 target)
    {
        Vector3 forward = Flat(from.Forward), to = Flat(target - from.Position);
        if (forward.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0f;
        float angle = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        angle = MathF.IEEERemainder(angle, 2f * MathF.PI);
        return angle * 180f / MathF.PI;
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    EnergyCrystal? NearestCrystal()
    {
        var crystals = new List<EnergyCrystal>();
        runtime.FindComponents(crystals);
        Vector3 from = world.Bike.Transform.Position;
        return crystals.Where(c => !c.Destroyed).OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from)).FirstOrDefault();
    }

    Drone? NearestDrone()
    {
        drones.Clear();
        runtime.FindComponents(drones);
        Vector3 from = world.Bike.Transform.Position;
        return drones.Where(d => !d.Destroyed).OrderBy(d => Vector3.DistanceSquared(d.Transform.Position, from)).FirstOrDefault();
    }
}
