using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Replay;

/// <summary>
/// A player made of input only: walks to the parked bike and mounts it, rides out, shoots the nearest
/// crystal to pieces and rides home to park. It looks at the world to decide, but touches it only
/// through the input state, so a recording of its frames holds the whole run.
/// </summary>
public sealed class ScriptedRide(Runtime runtime, MasterWorld world)
{
    public enum Stage { WalkToBike, LiftOff, RideToCrystal, RideHome, Parked }

    readonly PlayerManager walker = world.Player.RequireComponent<PlayerManager>();
    EnergyCrystal? crystal;
    float stageTime, fireTimer;

    public Stage Current { get; private set; }
    public bool CrystalBroken { get; private set; }

    /// <summary>Writes this frame's input; call before each step.</summary>
    public void Drive()
    {
        InputState input = runtime.Input;
        float dt = 1f / 60f;
        stageTime += dt;
        input.SetKey(Key.E, false);
        input.SetKey(Key.Space, false);
        input.SetAxis("Mouse X", 0f);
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
                    Next(Stage.RideHome);
                    break;
                }
                float distance = Flat(crystal.Transform.Position - world.Bike.Transform.Position).Length();
                float aim = Steer(input, crystal.Transform.Position);
                input.SetKey(Key.W, distance > 45f);
                input.SetKey(Key.S, distance < 25f);
                fireTimer -= dt;
                if (distance < 80f && MathF.Abs(aim) < 6f && fireTimer <= 0f)
                {
                    input.SetKey(Key.Space, true);
                    fireTimer = 0.4f;
                }
                break;
            case Stage.RideHome:
                input.SetKey(Key.S, false);
                if (walker.curPlayerState == PlayerManager.PlayerState.Walking || stageTime > 120f)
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
    }

    void Next(Stage stage)
    {
        Current = stage;
        stageTime = 0f;
    }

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
}
