/*
 * Checks when trigger zones report that a collider enters or leaves, and which objects hear it.
 * Probes on the objects record each callback as "enter" or "exit" plus the other collider's tag,
 * and the tests compare the whole list, so a repeated or missing callback fails as well. Callbacks
 * are expected after a scene step, so what has moved or changed since the previous step decides
 * the outcome.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class TriggerTests
{
    readonly PhysicsScene scene = new();

    PhysicsProbe Probe(Collider c) => c.SceneObject.AddComponent<PhysicsProbe>();

    [Theory]
    [InlineData("falling body")]
    [InlineData("kinematic body")]
    [InlineData("moved top-level object")]
    [InlineData("moved child object")]
    public void EnteringAndLeavingRaiseOnBothSides(string mover)
    {
        SceneObject world = scene.Object("World", Vector3.Zero);
        BoxCollider zone = scene.Box(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f), world.Transform, trigger: true, tag: "Zone");
        // Only the child case hangs under the world root; the others stay top-level, so both ways
        // of noticing a moved transform are covered.
        SphereCollider ball = scene.Sphere(new Vector3(0f, 10f, 0f), 0.25f, mover == "moved child object" ? world.Transform : null, tag: "Ball");
        PhysicsProbe zoneProbe = Probe(zone), ballProbe = Probe(ball);
        if (mover.EndsWith("body"))
        {
            var body = ball.SceneObject.AddComponent<PhysicsBody>();
            body.IsKinematic = mover == "kinematic body";
        }

        // The zone fills y = 4 to 6 and the ball has radius 0.25, so it has to get from 10 to
        // below 3.75 within these frames to leave again.
        for (int frame = 0; frame < 120; frame++)
        {
            // Everything but the falling body is carried down by hand at 10 m/s.
            if (mover != "falling body") ball.Transform.Position += new Vector3(0f, -10f * PhysicsScene.Frame, 0f);
            scene.Step();
        }

        Assert.Equal(["enter Ball", "exit Ball"], zoneProbe.Heard);
        Assert.Equal(["enter Zone", "exit Zone"], ballProbe.Heard);
    }

    [Fact]
    public void StaticCollidersSetUpInsideATriggerStayQuiet()
    {
        PhysicsProbe zone = Probe(scene.Box(Vector3.Zero, new Vector3(10f), trigger: true, tag: "Zone"));
        BoxCollider box = scene.Box(new Vector3(0f, 20f, 0f), Vector3.One);
        // Moved into the zone before the first step. Had a step run in between, this would count
        // as movement and raise an enter, as it does for the ball in OverlapThatStopsExistingEnds.
        box.Transform.Position = Vector3.Zero;
        box.Size = new Vector3(2f);

        scene.Step(10);

        Assert.Empty(zone.Heard);
    }

    [Fact]
    public void ColliderOnABodysChildIsHeardOnBothObjects()
    {
        PhysicsProbe zone = Probe(scene.Box(Vector3.Zero, new Vector3(4f), trigger: true, tag: "Zone"));
        SceneObject bike = scene.Object("Bike", new Vector3(0f, 0f, -10f));
        var body = bike.AddComponent<PhysicsBody>();
        // Without gravity the bike keeps to y = 0 and runs straight through the zone.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 12f);
        PhysicsProbe bikeProbe = bike.AddComponent<PhysicsProbe>();
        // The position is in world space, so the wheel sits exactly on the bike's origin.
        SphereCollider wheel = scene.Sphere(new Vector3(0f, 0f, -10f), 0.3f, bike.Transform, tag: "Wheel");
        PhysicsProbe wheelProbe = Probe(wheel);

        // The wheel touches the zone after 7.7 units (z = −2.3) and clears it after 12.3, at 12
        // per second. The run has to end between the two, since only an enter is expected.
        scene.Step(60);

        Assert.Same(body, wheel.AttachedBody);
        // The zone hears the tag of the collider, not of the body's object, and only once although
        // two objects on the other side are told.
        Assert.Equal(["enter Wheel"], zone.Heard);
        Assert.Equal(["enter Zone"], bikeProbe.Heard);
        Assert.Equal(["enter Zone"], wheelProbe.Heard);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("untrigger zone")]
    public void OverlapThatStopsExistingEnds(string how)
    {
        BoxCollider zone = scene.Box(Vector3.Zero, new Vector3(4f), trigger: true, tag: "Zone");
        PhysicsProbe zoneProbe = Probe(zone);
        SphereCollider ball = scene.Sphere(new Vector3(0f, 0f, -5f), 0.5f, tag: "Ball");
        // Lets the world see the ball outside first, so that the move to the centre counts as
        // entering.
        scene.Step();
        ball.Transform.Position = Vector3.Zero;
        scene.Step();
        Assert.Equal(["enter Ball"], zoneProbe.Heard);

        // None of these moves anything: the overlap ends because one side no longer takes part,
        // and the next step still owes the zone its exit.
        if (how == "disable collider") ball.Enabled = false;
        else if (how == "deactivate object") ball.SceneObject.SetActive(false);
        else zone.IsTrigger = false;
        scene.Step();

        Assert.Equal(["enter Ball", "exit Ball"], zoneProbe.Heard);
    }

    [Fact]
    public void WorldShiftKeepsPairsWithoutNewCallbacks()
    {
        SceneObject world = scene.Object("World", Vector3.Zero);
        PhysicsProbe zone = Probe(scene.Box(Vector3.Zero, new Vector3(4f), world.Transform, trigger: true, tag: "Zone"));
        SceneObject bike = scene.Object("Bike", new Vector3(0f, 0f, -10f));
        bike.AddComponent<PhysicsBody>().UseGravity = false;
        scene.Sphere(new Vector3(0f, 0f, -10f), 0.3f, bike.Transform, tag: "Wheel");
        // The wheel follows its parent into the zone, so the next step raises the single enter.
        bike.Transform.Position = Vector3.Zero;
        scene.Step();

        // The floating origin moves the world and the rider together.
        var shift = new Vector3(-4000f, 0f, 2500f);
        // Both moves must come before the next step. A step between them would find the pair some
        // 4,700 units apart and raise an exit, then a second enter.
        world.Transform.Position += shift;
        bike.Transform.Position += shift;
        scene.Step(3);

        Assert.Equal(["enter Wheel"], zone.Heard);
    }
}
