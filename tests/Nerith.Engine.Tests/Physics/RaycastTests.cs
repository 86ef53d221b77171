/*
 * Checks that a ray cast into the physics world finds the right collider, point, normal and
 * distance for boxes, spheres, capsules and meshes, or finds nothing. A test places shapes through
 * the scene helper, may then change their transforms, and queries the world with no step in
 * between, so such changes must be visible to the very next query. xUnit builds a new instance for
 * each test case, so cases do not share a scene. Expected values come from plain geometry and are
 * compared within a tolerance.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Physics;

namespace Nerith.Engine.Tests.Physics;

public class RaycastTests
{
    const float Tolerance = 1e-4f;
    static readonly Vector3 Target = new(0f, 0f, 10f);

    readonly PhysicsScene scene = new();

    // Each shape sits at (0, 0, 10) and presents a surface facing −z at z = 9 (the mesh: at z = 10).
    Collider Make(string shape) => shape switch
    {
        "box" => scene.Box(Target, new Vector3(2f)),
        "sphere" => scene.Sphere(Target, 1f),
        "capsule" => scene.Capsule(Target, 1f, 4f, direction: 0),
        "mesh" => scene.Mesh([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)], [0, 1, 2, 0, 2, 3], Target),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The solids reach 1 towards the ray from their centre at z = 10, so they are met at 9; the
    /// mesh is a flat quad in the plane z = 10 itself.
    /// </summary>
    static float Front(string shape) => shape == "mesh" ? 10f : 9f;

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void EachShapeReportsItsEnteringSurface(string shape)
    {
        Collider c = Make(shape);
        float front = Front(shape);

        // The direction has length 3 on purpose: the distance must still come back as 9 or 10
        // world units, not as a multiple of the direction's length.
        Assert.True(scene.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), out RaycastHit hit));
        Assert.Same(c, hit.Collider);
        AssertNear(new Vector3(0f, 0f, front), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(front, hit.Distance, Tolerance);
        Assert.Equal(shape == "mesh" ? "Mesh" : char.ToUpperInvariant(shape[0]) + shape[1..], hit.Tag);

        // Too short, beside it, pointing away, and a zero direction: no hit.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, front - 0.01f));
        // At y = 3 the ray clears every shape, as none reaches beyond y = 1; the capsule's long
        // axis lies along x, so its height does not count here.
        Assert.False(scene.World.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out _));
        Assert.False(scene.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        // Linecast stops at its end.
        Assert.True(scene.World.Linecast(Vector3.Zero, new Vector3(0f, 0f, front + 0.01f), out _));
        Assert.False(scene.World.Linecast(Vector3.Zero, new Vector3(0f, 0f, front - 0.01f), out _));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void RayFromInsideOrBehindFindsNothing(string shape)
    {
        Make(shape);
        // From the middle outwards (for the one-sided mesh: from behind).
        Assert.False(scene.World.Raycast(new Vector3(0f, 0f, 10.01f), Vector3.UnitZ, out _));
        // For the mesh this ray does cross the quad, 0.01 further on, but from its back, so the
        // face's winding decides the miss.
        Assert.False(scene.World.Raycast(new Vector3(0f, 0f, 10.01f), -Vector3.UnitZ, out _));
    }

    [Fact]
    public void CapsuleEndCapsAndSidesAreRound()
    {
        // Radius 0.5 and height 3 include the caps: the tip is at y = 1.5 and the cap centres at y
        // = ±1.
        scene.Capsule(Target, 0.5f, 3f, direction: 1);

        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, out RaycastHit top));
        AssertNear(new Vector3(0f, 1.5f, 10f), top.Point);
        AssertNear(Vector3.UnitY, top.Normal);

        // Along x at the height where the cap has narrowed to 0.3: x = ±0.3.
        float y = 1f + MathF.Sqrt(0.5f * 0.5f - 0.3f * 0.3f);
        // The height is 1 + √(0.25 − 0.09) = 1.4, which lies above the straight side, so a hit at
        // x = −0.5 would mean the cap was treated as a cylinder.
        Assert.True(scene.World.Raycast(new Vector3(-5f, y, 10f), Vector3.UnitX, out RaycastHit cap));
        Assert.Equal(-0.3f, cap.Point.X, 1e-3f);

        Assert.True(scene.World.Raycast(new Vector3(5f, 0f, 10f), -Vector3.UnitX, out RaycastHit side));
        AssertNear(new Vector3(0.5f, 0f, 10f), side.Point);
        AssertNear(Vector3.UnitX, side.Normal);
    }

    /// <summary>
    /// In the first row a unit cube turned by 45° has the face x + z = 0.70711, so at z = 0.2 it is
    /// met at x = 0.50711. In the next two the long local x axis (scale 4) swings onto world z,
    /// leaving a half-width of 0.5 along x and 2 along z. In the last the top face is 1 from the
    /// centre, measured along its tilted normal, hence 1 / cos 30° = 1.1547 straight up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> TurnedBoxes => new()
    {
        // euler, scale, origin, direction, expected point, expected normal
        { new(0f, 45f, 0f), Vector3.One, new(10f, 0f, 0.2f), -Vector3.UnitX, new(0.70711f - 0.2f, 0f, 0.2f), Vector3.Normalize(new(1f, 0f, 1f)) },
        { new(0f, 90f, 0f), new(4f, 1f, 1f), new(10f, 0f, 0f), -Vector3.UnitX, new(0.5f, 0f, 0f), Vector3.UnitX },
        { new(0f, 90f, 0f), new(4f, 1f, 1f), new(0f, 0f, 10f), -Vector3.UnitZ, new(0f, 0f, 2f), Vector3.UnitZ },
        { new(30f, 0f, 0f), new(1f, 2f, 4f), new(0f, 10f, 0f), -Vector3.UnitY, new(0f, 1f / MathF.Cos(MathF.PI / 6f), 0f), Vector3.Normalize(new(0f, MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f))) },
    };

    [Theory]
    [MemberData(nameof(TurnedBoxes))]
    public void RotatedAndScaledBoxesAreHitExactly(Vector3 euler, Vector3 scale, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        BoxCollider box = scene.Box(Vector3.Zero, Vector3.One);
        // Turned and scaled only after the collider exists, so the query has to use the current
        // transform and not the one at creation.
        box.Transform.EulerAngles = euler;
        box.Transform.LocalScale = scale;

        Assert.True(scene.World.Raycast(origin, direction, out RaycastHit hit));
        AssertNear(point, hit.Point, 1e-3f);
        AssertNear(normal, hit.Normal, 1e-3f);
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 1e-3f);
    }

    [Fact]
    public void BoxUnderScaledTurnedParentFollowsIt()
    {
        SceneObject parent = scene.Object("Parent", new Vector3(3f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        BoxCollider box = scene.Box(Vector3.Zero, Vector3.One, parent.Transform);
        // Set in the parent's space: 1 along local z becomes 2 after the parent's scale, which
        // puts the centre at x = 5 and the near face at 4.
        box.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);

        // Local z (scaled ×2) now points along world x: the box spans x = 3 + 2 ± 1, y = 0..1.
        Assert.True(scene.World.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(4f, hit.Point.X, 1e-3f);
        // The centre offset of 0.5 puts the top at y = 1, so 1.2 passes over it.
        Assert.False(scene.World.Raycast(new Vector3(0f, 1.2f, 0f), Vector3.UnitX, out _));
    }

    [Fact]
    public void ScaledSphereUsesItsLargestAxis()
    {
        SphereCollider sphere = scene.Sphere(Target, 1f);
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 2f);

        // A sphere stays a sphere under uneven scale: the largest factor, 3, gives radius 3, and
        // the surface moves to z = 10 − 3 = 7.
        Assert.Equal(3f, sphere.WorldRadius, Tolerance);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(7f, hit.Distance, Tolerance);
    }

    [Fact]
    public void MirroredMeshStillFacesOutwards()
    {
        var (positions, indices) = PhysicsScene.Cube(1f);
        MeshCollider mesh = scene.Mesh(positions, indices, Target);
        // A negative scale on one axis reverses the winding of the triangles. Without making up
        // for that, the ray from outside would pass the near face and the one from the centre
        // would hit the far face from within.
        mesh.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(9f, hit.Distance, Tolerance);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.False(scene.World.Raycast(Target, Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void UnusableRaysAreIgnored(float originX, float directionX)
    {
        scene.Box(Target, new Vector3(2f));
        Assert.False(scene.World.Raycast(new Vector3(originX, 0f, 0f), new Vector3(directionX, 0f, 1f), out _));
        // The ray itself is good and the box lies in its path, so only the NaN length can cause
        // the miss.
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.NaN));
    }

    /// <summary>
    /// Compares by straight-line distance, not per component. A NaN in the result makes the
    /// comparison false, so it fails the test instead of slipping through.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
