/*
 * Runs PhysicsBody objects through whole simulated frames and checks where they end up, how fast
 * they move and which contacts they report. Each test builds its shapes through PhysicsScene, adds
 * a body with Ball or by hand, steps the scene and then reads the transform, the velocity or a
 * PhysicsProbe. Expected positions follow from the shape sizes, for example a ball's centre lies
 * one radius from the surface it touches. The last test listens to the shared log to see that bad
 * values are reported and replaced.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Physics;
using Nerith.Engine.Terrain;

namespace Nerith.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no colliders carry over from
    /// one case to the next.
    /// </summary>
    readonly PhysicsScene scene = new();

    PhysicsBody Ball(Vector3 at, float radius, out SphereCollider sphere)
    {
        sphere = scene.Sphere(at, radius, tag: "Ball");
        return sphere.SceneObject.AddComponent<PhysicsBody>();
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(12f, 50f)]
    [InlineData(44f, 20f)]
    public void BallDroppedOnHillsComesToRest(float x, float z)
    {
        Heightfield field = PhysicsScene.Hills(65, 65, 1f, 5);
        TerrainCollider terrain = scene.Terrain(field, Vector3.Zero);
        PhysicsBody body = Ball(new Vector3(x, 15f, z), 0.5f, out SphereCollider ball);
        PhysicsProbe probe = ball.SceneObject.AddComponent<PhysicsProbe>();

        // Three seconds to fall and settle, then one more second below in which the ball has to
        // stay put.
        scene.Step(180);
        Vector3 settled = body.Transform.Position;
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            Vector3 p = body.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            // Height is left out here because the lowest and highest values cover it separately.
            Assert.True(Vector3.Distance(new Vector3(settled.X, 0f, settled.Z), new Vector3(p.X, 0f, p.Z)) < 0.01f, $"drifted to {p}");
        }

        // Resting: touching the ground, not in it, and still.
        Assert.True(highest - lowest < 1e-3f, $"bounced between {lowest} and {highest}");
        // Measured straight down from the centre. On a slope this is more than the radius of 0.5,
        // since a plane tilted by angle a gives 0.5 / cos(a), hence the wider room on the upper
        // side.
        float clearance = settled.Y - terrain.HeightAt(settled);
        Assert.InRange(clearance, 0.45f, 0.75f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.2f);
        // One entry after four seconds means that a lasting touch is reported when it begins, not
        // again on each frame.
        Assert.Equal(["contact Terrain"], probe.Heard);
        Assert.True(probe.Contacts[0].RelativeVelocity.Y < -10f, "the first touch carries the landing speed");
        Assert.True(probe.Contacts[0].Normal.Y > 0.5f);
    }

    [Fact]
    public void BodyRestsOnABoxTopAndStopsAtItsSide()
    {
        scene.Box(Vector3.Zero, new Vector3(10f, 1f, 10f));
        PhysicsBody body = Ball(new Vector3(0f, 5f, 0f), 0.5f, out _);

        scene.Step(120);
        // Box top at 0.5 plus the ball's radius of 0.5.
        Assert.Equal(1f, body.Transform.Position.Y, 0.01f);

        body.UseGravity = false;
        body.Velocity = new Vector3(-3f, 0f, 0f);
        // The wall's near face is at -3 + 0.5 = -2.5, so the ball's centre must stop at -2. At 3
        // units a second it covers those 2 units well within the 120 frames.
        scene.Box(new Vector3(-3f, 2f, 0f), new Vector3(1f, 4f, 4f));
        scene.Step(120);
        Assert.Equal(-2f, body.Transform.Position.X, 0.01f);
        Assert.Equal(0f, body.Velocity.X, 1e-3f);
    }

    [Fact]
    public void ABodyRestsOnlyOnTheLayersOfItsCollisionMask()
    {
        scene.Box(Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 8);
        scene.Box(new Vector3(0f, 3f, 0f), new Vector3(10f, 1f, 10f), layer: 11);
        PhysicsBody body = Ball(new Vector3(0f, 6f, 0f), 0.5f, out _);
        // The mask holds one bit per layer, so 1 << 8 keeps layer 8 and drops layer 11.
        body.CollisionMask = 1 << 8;

        scene.Step(180);

        // It fell through the layer-11 slab and rests on the layer-8 one.
        Assert.Equal(1f, body.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void WithoutGravityABodyKeepsItsVelocityUntilDragSlowsIt()
    {
        PhysicsBody body = Ball(Vector3.Zero, 0.5f, out _);
        body.UseGravity = false;
        body.Velocity = new Vector3(6f, 0f, 0f);
        scene.Step(60);
        Assert.Equal(6f, body.Transform.Position.X, 1e-3f);

        body.Drag = 2f;
        scene.Step(60);
        // Drag 2 over one second should leave about e^-2, or 0.14, of the speed. The bound of
        // e^-1.5, or 0.22, leaves room for the way the drag is stepped.
        Assert.True(body.Velocity.X < 6f * MathF.Exp(-1.5f) && body.Velocity.X > 0f, $"velocity {body.Velocity}");
    }

    [Theory]
    [InlineData(1000f, 0.1f, 0.2f)]
    [InlineData(400f, 0.05f, 0.1f)]
    [InlineData(1000f, 0.1f, 0.02f)]
    public void FastSmallBodyStopsAtAThinWall(float speed, float radius, float thickness)
    {
        BoxCollider wall = scene.Box(new Vector3(20f, 0f, 0f), new Vector3(thickness, 10f, 30f), tag: "Wall");
        PhysicsBody bullet = Ball(Vector3.Zero, radius, out SphereCollider sphere);
        bullet.UseGravity = false;
        bullet.ContinuousDetection = true;
        // At 1000 units a second a frame covers 16.7 units, far more than the wall is thick.
        // Testing only the end positions would find x = 16.7 and then 33.3, with the wall at 20
        // between them. The sideways part makes the point of contact depend on the time of impact.
        bullet.Velocity = new Vector3(speed, 0f, 0.3f * speed);
        PhysicsProbe bulletProbe = sphere.SceneObject.AddComponent<PhysicsProbe>();
        PhysicsProbe wallProbe = wall.SceneObject.AddComponent<PhysicsProbe>();

        float front = 20f - thickness / 2f;
        for (int i = 0; i < 10; i++)
        {
            scene.Step();
            Assert.True(bullet.Transform.Position.X < front, $"passed the wall: {bullet.Transform.Position}");
        }

        Contact hit = Assert.Single(bulletProbe.Contacts);
        Assert.Same(wall, hit.OtherCollider);
        Assert.Equal(front, hit.Point.X, 1e-3f);
        Assert.Equal(-1f, hit.Normal.X, 1e-3f);
        // The ball touches when its centre reaches x = front - radius, and by then it has moved
        // 0.3 times that far along z. With front 19.9 and radius 0.1 this is 0.3 * 19.8 = 5.94.
        Assert.Equal(0.3f * (front - radius), hit.Point.Z, 1e-3f);
        Contact seen = Assert.Single(wallProbe.Contacts);
        Assert.Same(sphere, seen.OtherCollider);
        // Each side gets the normal that points towards itself, so the wall sees the opposite of
        // the bullet's normal.
        Assert.Equal(1f, seen.Normal.X, 1e-3f);
    }

    /// <summary>Drives its object forward the way the bike does: straight through the transform.</summary>
    sealed class Rider : Behaviour
    {
        public float Speed;

        /// <summary>
        /// Writes the position directly and leaves the body's velocity alone, so the physics has to
        /// cope with an object that was moved between its steps.
        /// </summary>
        protected internal override void Update() => Transform.Position += Transform.Forward * Speed * Time.DeltaTime;
    }

    [Fact]
    public void ObjectMovedByHandRidesOverTheGroundOnItsWheels()
    {
        Heightfield field = PhysicsScene.Hills(129, 129, 1f, 9);
        TerrainCollider terrain = scene.Terrain(field, Vector3.Zero);
        SceneObject bike = scene.Object("Bike", new Vector3(20f, 20f, 20f));
        bike.Transform.EulerAngles = new Vector3(0f, 40f, 0f);
        bike.AddComponent<PhysicsBody>().FreezeRotation = true;
        bike.AddComponent<Rider>().Speed = 8f;
        SphereCollider front = scene.Sphere(Vector3.Zero, 0.35f, bike.Transform, tag: "Front");
        SphereCollider back = scene.Sphere(Vector3.Zero, 0.35f, bike.Transform, tag: "Back");
        // Sphere places its object in world space, so the wheels are moved to their places on the
        // bike afterwards.
        front.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        back.Transform.LocalPosition = new Vector3(0f, 0f, -0.8f);
        Quaternion heading = bike.Transform.Rotation;

        float deepest = float.PositiveInfinity;
        for (int i = 0; i < 600; i++)
        {
            scene.Step();
            // The first two seconds are the drop from height 20 and the landing.
            if (i < 120) continue;
            foreach (SphereCollider wheel in new[] { front, back })
                deepest = MathF.Min(deepest, wheel.WorldCenter.Y - terrain.HeightAt(wheel.WorldCenter));
        }

        // Never sunk in by more than a few centimetres, never left floating, never turned.
        Assert.True(deepest > 0.35f * 0.8f, $"a wheel sank to {deepest} above the ground");
        // Only the lower wheel has to be near the ground, as uneven terrain can leave the other
        // one in the air.
        float lowestWheel = MathF.Min(front.WorldCenter.Y - terrain.HeightAt(front.WorldCenter), back.WorldCenter.Y - terrain.HeightAt(back.WorldCenter));
        Assert.True(lowestWheel < 0.6f, $"floating {lowestWheel} above the ground");
        Assert.Equal(heading, bike.Transform.Rotation);
    }

    [Fact]
    public void KinematicBodiesAreLeftWhereTheGamePutsThem()
    {
        scene.Box(Vector3.Zero, new Vector3(10f, 1f, 10f));
        // The centre at 0.2 is inside the box, whose top is at 0.5, so both gravity and the
        // overlap would move a body that is not kinematic.
        PhysicsBody body = Ball(new Vector3(0f, 0.2f, 0f), 0.5f, out _);
        body.IsKinematic = true;

        scene.Step(30);

        Assert.Equal(new Vector3(0f, 0.2f, 0f), body.Transform.Position);
    }

    [Fact]
    public void BadValuesAreRefusedWithAFallback()
    {
        PhysicsBody body = Ball(Vector3.Zero, 0.5f, out SphereCollider sphere);
        sphere.SceneObject.Name = "BadValuesBall";
        var lines = new List<string>();
        void Listen(LogLine line)
        {
            // The log event is static and tests in other classes may log at the same time from
            // other threads. The unusual object name picks out this test's lines, and the lock
            // guards the list.
            if (line.Message.Contains("BadValuesBall")) lock (lines) lines.Add(line.Message);
        }
        Log.MessageLogged += Listen;
        try
        {
            body.Mass = -3f;
            body.Drag = float.NaN;
            sphere.Radius = -2f;
            body.UseGravity = false;
            body.Velocity = new Vector3(float.NaN, 0f, 0f);
            scene.Step();
        }
        finally
        {
            // A handler left on a static event would outlive the test, even when an assertion or a
            // step throws.
            Log.MessageLogged -= Listen;
        }

        // Exactly one line per bad value, in the order they were set; a repeated warning would
        // fail too.
        Assert.Collection(lines,
            l => Assert.Contains("mass -3", l),
            l => Assert.Contains("drag NaN", l),
            l => Assert.Contains("radius -2", l),
            l => Assert.Contains("velocity", l));
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0f, body.Drag);
        // The radius keeps its size and loses its sign, while mass and drag fall back to fixed
        // values.
        Assert.Equal(2f, sphere.Radius);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }
}
