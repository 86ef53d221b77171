/*
 * Checks Transform placement, parenting and direction conversions together with the Rotations
 * helpers they are compared against. The expected values fix the conventions: Z is forward, Y is
 * up, X is right, and angles are in degrees in the order pitch, yaw, roll. Results pass through
 * Near, which accepts small float errors. The tests share one runtime but create their own
 * transforms.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;
    /// <summary>
    /// xUnit runs the tests of one class one after another, so they do not use this runtime at the
    /// same time. Objects pile up in it, which is harmless while no test counts them.
    /// </summary>
    static readonly Runtime rt = new(new RuntimeOptions { Seed = 1 });

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // positive yaw turns right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_point_the_forward_axis_the_game_way(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var t = rt.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(pitch, yaw, roll);
        Near(new Vector3(x, y, z), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(45, 135, 300)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        Quaternion q = Rotations.Euler(pitch, yaw, roll);
        Vector3 back = Rotations.ToEuler(q);
        // Compares orientations first, since different angle triples can describe the same
        // rotation. The next check is stricter and wants the same numbers back, so 350 must not
        // return as -10.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f);
        Near(new Vector3(pitch, yaw, roll), back, 0.01f);
    }

    [Fact]
    public void Roll_tilts_the_up_axis_to_the_left_and_yaw_composes_outside_pitch()
    {
        var t = rt.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(-Vector3.UnitX, t.Up);
        t.EulerAngles = new Vector3(90, 90, 0);   // look down first, then turn: forward still straight down
        Near(-Vector3.UnitY, t.Forward);
        // Pitch turns about the right axis and leaves it alone, then the yaw of 90 swings it from
        // +X to -Z.
        Near(-Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void Children_follow_parents_and_conversions_invert()
    {
        var parent = rt.CreateObject("p").Transform;
        var child = rt.CreateObject("c", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then moved by
        // 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // Directions are only turned and keep length 1. Vectors, checked next, are scaled as well,
        // giving 2, and neither is moved by the parent's position.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));

        child.Position = new Vector3(10, 5, 0);
        // The world offset from the parent is (0, 5, 0). Yaw leaves it unchanged, and undoing the
        // scale of 2 gives 2.5.
        Near(new Vector3(0, 2.5f, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var a = rt.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = rt.CreateObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.EulerAngles = new Vector3(0, 10, 0);
        // Keeping the world placement means new local values have to be worked out. Otherwise the
        // old ones would be read relative to a, and b would jump.
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 10, 0), b.Rotation) < 0.01f);
        // b is already a child of a, so this would close a loop in the hierarchy and must throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Rotating_about_a_point_moves_and_turns()
    {
        var t = rt.CreateObject("t").Transform;
        t.Position = new Vector3(0, 0, 1);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(1, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void Look_rotation_faces_the_target_with_up_kept_upright()
    {
        var t = rt.CreateObject("t").Transform;
        t.LookAt(new Vector3(3, 0, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        // The last argument is a number of decimal places. Equal X and Z offsets give a yaw of 45.
        Assert.Equal(45f, t.EulerAngles.Y, 2);
        // Looking straight up, the usual up direction lies along the view and leaves the roll
        // open, so only the forward axis is checked.
        Quaternion straightUp = Rotations.LookRotation(Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
    }

    [Fact]
    public void Moving_an_ancestor_raises_the_version_of_descendants()
    {
        var root = rt.CreateObject("root").Transform;
        // The leaf sits two levels down, so the change has to get past a middle object that is
        // never moved itself.
        var leaf = rt.CreateObject("leaf", rt.CreateObject("mid", root).Transform).Transform;
        int before = leaf.Version;
        root.Position += new Vector3(1000, 0, 0);
        // Only a difference is required, not a particular step, so callers may compare versions
        // for equality but not count moves.
        Assert.NotEqual(before, leaf.Version);
        Near(new Vector3(1000, 0, 0), leaf.Position);
    }
}
