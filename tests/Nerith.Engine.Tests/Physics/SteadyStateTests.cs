/*
 * Checks that a running physics scene stops allocating managed memory once warm. It builds a busy
 * scene of terrain, boxes, a trigger zone, circling drones and falling balls, then runs frames
 * that each step the scene and make several kinds of query. The warm-up frames must come first, so
 * that buffers have grown to their final size before the measured ones.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.Physics;

public class SteadyStateTests
{
    /// <summary>Circles its object inside the world root, so the broadphase sees it move every frame.</summary>
    sealed class Drone : Behaviour
    {
        /// <summary>
        /// Angle in radians, growing by one per second; the different start values spread the
        /// drones round the circle.
        /// </summary>
        public float Phase;

        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(20f * MathF.Cos(Phase), 6f, 20f * MathF.Sin(Phase));
        }
    }

    [Fact]
    public void StepsAndQueriesAllocateNothingOnceWarm()
    {
        var scene = new PhysicsScene();
        SceneObject world = scene.Object("World", Vector3.Zero);
        scene.Terrain(PhysicsScene.Hills(129, 129, 1f, 2), new Vector3(-64f, 0f, -64f), world.Transform);
        // A 10 by 10 grid with 9 between centres, from −45 to 36: box 37 lands at x = 18, z = −18.
        // The division by 10 is a whole-number one, which gives the row.
        for (int i = 0; i < 100; i++) scene.Box(new Vector3(i % 10 * 9f - 45f, 8f, i / 10 * 9f - 45f), Vector3.One, world.Transform);
        // The zone reaches 15 along x and z. A drone on its circle of 20 is outside on the axes
        // but inside on the diagonals (14.1, 14.1), so trigger pairs keep starting and ending.
        scene.Box(Vector3.Zero, new Vector3(30f, 20f, 30f), world.Transform, trigger: true, tag: "Zone");
        for (int i = 0; i < 5; i++) scene.Sphere(Vector3.Zero, 0.5f, world.Transform, tag: "Drone").SceneObject.AddComponent<Drone>().Phase = i;
        for (int i = 0; i < 3; i++) scene.Sphere(new Vector3(i * 4f, 20f, 3f), 0.4f, tag: "Ball").SceneObject.AddComponent<PhysicsBody>();
        // Both lists are reused by every frame, so any growth past 16 is over after the warm-up.
        var hits = new List<RaycastHit>(16);
        var found = new List<Collider>(16);

        void Frame()
        {
            scene.Step();
            scene.World.Raycast(new Vector3(3f, 50f, 2f), -Vector3.UnitY, out _, float.PositiveInfinity, 1 << 8);
            scene.World.Raycast(new Vector3(-40f, 12f, -40f), new Vector3(1f, -0.2f, 1f), out _, 200f);
            scene.World.RaycastAll(new Vector3(0f, 50f, 0f), -Vector3.UnitY, hits);
            scene.World.SphereCast(new Vector3(0f, 30f, 0f), 0.5f, -Vector3.UnitY, out _, 100f);
            scene.World.OverlapSphere(new Vector3(0f, 6f, 0f), 25f, found);
        }

        for (int i = 0; i < 240; i++) Frame();
        Assert.Equal(0, SteadyAllocation.Quietest(() => { for (int i = 0; i < 120; i++) Frame(); }));
    }
}
