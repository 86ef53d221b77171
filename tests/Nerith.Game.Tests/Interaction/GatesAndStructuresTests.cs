/*
 * Runs gates, rising doors and structure placement on a live runtime in fixed frames, then checks
 * positions, sound and logs. The Gates tests need a WalkingWorld: one goes through the prompt and
 * the key, the other calls Activate directly. The door tests use a bare Runtime stepped by a
 * HeadlessHost. The placement tests run no frames at all, because the structures are in place by
 * the time Build returns. No runtime is shared; each test builds its own through a helper or
 * inline.
 */
using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Game.Tests.Items;
using Nerith.Game.Tests.Players;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Interaction;

[Collection("Director")]
public class GatesAndStructuresTests
{
    /// <summary>
    /// One frame in seconds. It steps the door hosts and also bounds how far a gate wing may
    /// overshoot its distance, so it has to match the frame length the world runs at.
    /// </summary>
    const float Dt = 1f / 60f;

    static (WalkingWorld world, Gates gates) GateAhead(bool enterable = false)
    {
        // Filled in by the scenery callback, which runs inside the WalkingWorld constructor; the
        // assertion after the constructor already relies on it.
        Gates gates = null!;
        var world = new WalkingWorld(scenery: (w, rt) =>
        {
            SceneObject gate = rt.CreateObject("GreatGate", w.Root.Transform);
            gate.Transform.Position = new Vector3(0f, WalkingWorld.GroundHeight + 1f, 4f);
            gates = gate.AddComponent<Gates>();
            gates.gateLeft = gate.CreateChild("Left", new Vector3(-3f, 0f, 0f));
            gates.gateRight = gate.CreateChild("Right", new Vector3(3f, 0f, 0f));
            // The clip is only 4410 silent samples, far shorter than the fade under test, so the
            // song is set to loop in order to last through it.
            AudioClip tone = AudioClip.FromSamples("tone", new float[4410]);
            gates.gate = gate.AddComponent<AudioSource>();
            gates.gate.Clip = tone;
            gates.song = w.Managers.AddComponent<AudioSource>();
            gates.song.Clip = tone;
            gates.song.Loop = true;
        });
        Assert.False(gates.canActivate);
        // Called before any of the 20 frames below, so the prompt first appears with its final
        // label.
        if (enterable) gates.CanBeActivated();
        world.Run(20);
        return (world, gates);
    }

    /// <summary>
    /// canActivate changes only the label here. With false the button reads as a refusal, yet the
    /// same tap must open the gate in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, "Collect Energy to Enter")]
    [InlineData(true, "Enter")]
    public void The_gate_opens_when_used_whatever_its_prompt_says(bool enterable, string label)
    {
        var (world, gates) = GateAhead(enterable);
        using (world)
        {
            Assert.Equal(label, world.ButtonLabel.Value);
            Assert.Equal(enterable, gates.canActivate);

            world.Tap(Key.E);
            world.RunSeconds(1f);
            Assert.True(gates.gateLeftDelta > 30f);
            // The wings travel in opposite directions along local X: the left one from -3 to
            // beyond 27, the right one from 3 to below -27.
            Assert.True(gates.gateLeft!.Transform.LocalPosition.X > -3f + 30f);
            Assert.True(gates.gateRight!.Transform.LocalPosition.X < 3f - 30f);
        }
    }

    [Fact]
    public void Both_wings_stop_once_they_have_moved_their_distance_and_the_song_fades_out()
    {
        var (world, gates) = GateAhead();
        using (world)
        {
            gates.song!.Play();
            // Skips the prompt, so the sound and the movement are timed from this call and not
            // from a key release.
            gates.Activate();
            Assert.True(gates.gate!.IsPlaying);
            world.RunSeconds(5f);
            // A straight fade from full volume over six seconds would stand at 1 - 5/6, about
            // 0.17, at this point, and would be silent by 6.1 seconds.
            Assert.InRange(gates.song.Volume, 0.1f, 0.2f);
            world.RunSeconds(1.1f);
            Assert.Equal(0f, gates.song.Volume);

            world.RunSeconds(1f);
            // A wing stops in the first frame that reaches targetDelta and is not pulled back, so
            // it may end up to one frame's travel beyond it.
            float step = Dt * gates.speed;
            Assert.InRange(gates.gateLeftDelta, gates.targetDelta, gates.targetDelta + step);
            Assert.InRange(gates.gateRightDelta, gates.targetDelta, gates.targetDelta + step);
            Assert.Equal(-3f + gates.gateLeftDelta, gates.gateLeft!.Transform.LocalPosition.X, 0.01f);
            Assert.Equal(3f - gates.gateRightDelta, gates.gateRight!.Transform.LocalPosition.X, 0.01f);
            float left = gates.gateLeft.Transform.LocalPosition.X;
            world.RunSeconds(2f);
            // Compared without a tolerance, because a stopped wing must not creep at all.
            Assert.Equal(left, gates.gateLeft.Transform.LocalPosition.X);
        }
    }

    /// <summary>
    /// Builds a lone door at the given height and runs one frame before handing it over. X and Z
    /// are 1 and 2, not zero, so a test can tell that opening leaves them alone.
    /// </summary>
    static (Runtime, HeadlessHost, GateDoor) Door(float startHeight)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        GateDoor door = rt.CreateObject("Door").AddComponent<GateDoor>();
        door.Transform.LocalPosition = new Vector3(1f, startHeight, 2f);
        var host = new HeadlessHost(rt, Dt);
        host.Run(1);
        return (rt, host, door);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_door_rises_from_where_it_is_and_ends_exactly_open(float from)
    {
        var (_, host, door) = Door(from);
        door.OpenDoor();
        // No frame has run since OpenDoor, so the first step is taken inside the call itself: at 3
        // units a second a door at 2 already stands at 2.05.
        Assert.Equal(from + Dt * door.speed, door.Transform.LocalPosition.Y, 1e-4f);
        // The rest of the way at 3 units a second, and a frame to land on the mark.
        host.RunSeconds((door.openValue - from) / door.speed + 0.05f);
        Assert.Equal(door.openValue, door.Transform.LocalPosition.Y);
        Assert.Equal(new Vector3(1f, door.openValue, 2f), door.Transform.LocalPosition);
        // Ten more frames show that the door rests at openValue and does not go on rising.
        host.Run(10);
        Assert.Equal(door.openValue, door.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_gate_closes_both_doors_and_a_close_replaces_an_opening()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        Gate gate = rt.CreateObject("Gate").AddComponent<Gate>();
        gate.door1 = rt.CreateObject("Door1").AddComponent<GateDoor>();
        gate.door2 = rt.CreateObject("Door2").AddComponent<GateDoor>();
        var host = new HeadlessHost(rt, Dt);
        host.Run(1);
        gate.Open();
        // At 3 units a second the doors are only about 1.5 up, so Close catches them still rising.
        // If the opening kept running beside the closing, they would not settle at exactly 0.
        host.RunSeconds(0.5f);
        gate.Close();
        host.RunSeconds(1f);
        Assert.Equal(0f, gate.door1.Transform.LocalPosition.Y);
        Assert.Equal(0f, gate.door2.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Builds a seeded manager over a row of spawn points, 10 units apart and each turned 20
    /// degrees further than the last. The prefab and amount are set inside Build, before the
    /// manager does its placing.
    /// </summary>
    static (Runtime rt, StructureManager manager) Structures(int seed, int spawnPoints, int amount)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = seed, RethrowErrors = true });
        var template = new Template("Structure", r =>
        {
            SceneObject s = r.CreateObject("Structure");
            // A deliberate offset and turn in the template, so that a structure found at zero
            // under its spawn point proves its local pose was reset.
            s.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
            s.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
            return s;
        });
        StructureManager manager = rt.Build(() =>
        {
            SceneObject parent = rt.CreateObject("StructureSpawns");
            for (int i = 0; i < spawnPoints; i++) parent.CreateChild($"Spawn{i}", new Vector3(i * 10f, 0f, 0f)).Transform.LocalEulerAngles = new Vector3(0f, i * 20f, 0f);
            StructureManager m = parent.AddComponent<StructureManager>();
            m.structurePrefab = template;
            m.amount = amount;
            return m;
        });
        return (rt, manager);
    }

    /// <summary>
    /// Several seeds, so that distinct points do not rest on one lucky draw. Twelve points exist,
    /// but the picks must stay within indexes 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Three_structures_go_to_three_different_points_among_the_first_ten(int seed)
    {
        var (_, manager) = Structures(seed, spawnPoints: 12, amount: 3);
        Assert.Equal(12, manager.spawnPoints.Count);
        Assert.Equal(3, manager.usedIndexes.Distinct().Count());
        Assert.All(manager.usedIndexes, i => Assert.InRange(i, 0, 9));
        for (int i = 0; i < manager.spawnPoints.Count; i++)
        {
            Transform point = manager.spawnPoints[i];
            // Checks both sides: a used point holds exactly one structure and an unused one holds
            // none.
            Assert.Equal(manager.usedIndexes.Contains(i) ? 1 : 0, point.ChildCount);
            if (point.ChildCount == 0) continue;
            Transform structure = point.GetChild(0);
            Assert.Equal(Vector3.Zero, structure.LocalPosition);
            Assert.Equal(Quaternion.Identity, structure.LocalRotation);
            Assert.True(Vector3.Distance(point.Position, structure.Position) < 1e-4f);
        }
    }

    /// <summary>
    /// The count placed is the smaller of points and amount: 3 of 4, then 4 of 12, then 10 of 12.
    /// The first case has room for its structures and still logs the error.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3)]
    [InlineData(4, 12, 4)]
    [InlineData(10, 12, 10)]
    public void Too_few_spawn_points_or_too_many_structures_is_logged_and_places_what_fits(int spawnPoints, int amount, int placed)
    {
        // Must be open before Structures is called, since the error is logged while the manager is
        // being built.
        using var log = new LogCapture();
        var (_, manager) = Structures(1, spawnPoints, amount);
        Assert.Equal(placed, manager.usedIndexes.Distinct().Count());
        Assert.Single(log.Errors, l => l.Message.Contains("spawn points", StringComparison.Ordinal));
    }

    [Fact]
    public void A_structure_starts_emitting_once_used_and_stays_so()
    {
        using var world = new WalkingWorld();
        Structure structure = world.Runtime.Build(() =>
        {
            SceneObject o = world.Runtime.CreateObject("Monument", world.Root.Transform);
            Structure s = o.AddComponent<Structure>();
            s.particles = o.CreateChild("Particles");
            return s;
        });
        // The child was never switched off by the test; the structure has hidden it by the time
        // Build returns.
        Assert.False(structure.particles!.ActiveSelf);
        structure.Activate();
        world.Run(5);
        Assert.True(structure.particles.ActiveSelf);
    }
}
