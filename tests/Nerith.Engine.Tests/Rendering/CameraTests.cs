/*
 * Checks the camera's geometry: where world points land on the screen, how screen points turn back
 * into world points and rays, the depth range of the projection, and what the view frustum keeps.
 * The tests build a camera with a given pose in a small runtime and compare it with values worked
 * out by hand or by a round trip. Screen points are in pixels with y growing upwards, and their z
 * is the depth along the camera's forward axis in world units. A last test covers settings the
 * camera must refuse.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class CameraTests
{
    static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Without a viewport argument the camera keeps its default, which covers the whole screen.
    /// </summary>
    static Camera NewCamera(Vector3 position, Vector3 euler, Rect? viewport = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        SceneObject obj = runtime.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        if (viewport is Rect v) camera.Viewport = v;
        return camera;
    }

    // Game space is left-handed: looking along +z, +x is on the right and +y at the top.
    [Theory]
    [InlineData(5f, 0f, 10f, 1, 0)]
    [InlineData(-5f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0, -1)]
    public void Looking_along_z_x_is_right_and_y_is_up(float x, float y, float z, int side, int height)
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(x, y, z), Screen);
        // Rounding to three decimals first turns float noise around the centre into 0, so the sign
        // is −1, 0 or 1 as the row expects.
        Assert.Equal(side, MathF.Sign(MathF.Round(screen.X - Screen.X / 2f, 3)));
        Assert.Equal(height, MathF.Sign(MathF.Round(screen.Y - Screen.Y / 2f, 3)));
        Assert.Equal(z, screen.Z, 4);
    }

    [Fact]
    public void Turning_right_brings_what_was_ahead_to_the_left()
    {
        Camera camera = NewCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));
        Assert.Equal(Vector3.UnitX, camera.Transform.Forward, new VectorTolerance(1e-5f));
        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f), Screen);
        // The point is at x = 2, not 0, to keep it in front of the turned camera: it is 2 ahead
        // and 10 to the left. At x = 0 its depth would be zero and the projection undefined.
        Vector3 formerlyAhead = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f), Screen);
        Assert.Equal(Screen.X / 2f, ahead.X, 2);
        Assert.True(formerlyAhead.X < Screen.X / 2f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        Camera camera = NewCamera(new Vector3(0f, 0f, 5f), Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(Vector3.Zero, Screen).Z < 0f);
    }

    [Fact]
    public void Near_and_far_clip_map_to_the_ends_of_clip_depth()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.NearClip = 0.5f;
        camera.FarClip = 300f;
        Matrix4x4 projection = camera.Projection(16f / 9f);
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), projection);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, 300f, 1f), projection);
        // Depth is only meaningful after dividing by w. The range is −1 to 1, not 0 to 1, so code
        // that builds or reads this matrix has to agree on that.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_up()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 50f;
        // The field of view is the full vertical angle in degrees, so half of 50 gives the slope:
        // tan 25° × 10 ≈ 4.66 up at depth 10.
        float up = MathF.Tan(25f * MathX.Deg2Rad) * 10f;
        Assert.Equal(Screen.Y, camera.WorldToScreenPoint(new Vector3(0f, up, 10f), Screen).Y, 2);
    }

    /// <summary>
    /// The last pose combines pitch, yaw and roll, a place far from the origin, and a viewport
    /// covering pixels 640 to 1280 by 180 to 540. Pixel positions are for the whole screen, so the
    /// viewport's offset has to be added and taken off again.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Rect> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Rect.Unit },
        { new Vector3(10f, 5f, -3f), new Vector3(20f, 135f, 0f), Rect.Unit },
        { new Vector3(-400f, 80f, 2500f), new Vector3(-35f, 300f, 15f), new Rect(0.5f, 0.25f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_convert_back_and_forth(Vector3 position, Vector3 euler, Rect viewport)
    {
        Camera camera = NewCamera(position, euler, viewport);
        // Built from the camera's own axes: 40 ahead, 7 right and 3 down. That keeps it in view
        // for any pose and makes the expected depth exactly 40.
        Vector3 world = position + camera.Transform.Forward * 40f + camera.Transform.Right * 7f - camera.Transform.Up * 3f;
        Vector3 screen = camera.WorldToScreenPoint(world, Screen);
        Assert.Equal(40f, screen.Z, 2);
        Assert.True(viewport.Contains(new Vector2(screen.X, screen.Y) / Screen), "the point lands inside the camera's viewport");
        Assert.Equal(world, camera.ScreenToWorldPoint(screen, Screen), new VectorTolerance(2e-3f));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_pixel_passes_through_what_projects_onto_it(Vector3 position, Vector3 euler, Rect viewport)
    {
        Camera camera = NewCamera(position, euler, viewport);
        Vector3 world = position + camera.Transform.Forward * 25f - camera.Transform.Right * 4f + camera.Transform.Up * 2f;
        Vector3 screen = camera.WorldToScreenPoint(world, Screen);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
        // Measured from the ray's own origin, which lies on the near plane and not at the camera's
        // position.
        Vector3 toPoint = world - ray.Origin;
        Assert.Equal(Vector3.Normalize(toPoint), ray.Direction, new VectorTolerance(1e-4f));
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_beside_or_beyond()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.FarClip = 100f;
        Frustum frustum = Frustum.FromViewProjection(camera.ViewProjection(Screen));
        Assert.True(frustum.IntersectsSphere(new Vector3(0f, 0f, 50f), 1f));
        // The centre is behind the camera, but the sphere reaches z = 0.5, past the near plane at
        // 0.1.
        Assert.True(frustum.IntersectsSphere(new Vector3(0f, 0f, -0.5f), 1f), "a sphere reaching past the near plane counts");
        Assert.False(frustum.IntersectsSphere(new Vector3(0f, 0f, -5f), 1f));
        Assert.False(frustum.IntersectsSphere(new Vector3(0f, 0f, 105f), 1f));
        // At depth 50 the view is about 51 wide to each side (tan 30° × 16/9 × 50), so −200 is
        // well outside.
        Assert.False(frustum.IntersectsSphere(new Vector3(-200f, 0f, 50f), 1f));
        Assert.True(frustum.IntersectsBox(new Vector3(-1000f, -1f, 10f), new Vector3(-1f, 1f, 20f)), "a box straddling the left plane counts");
        // Even at the box's far end, depth 20, the view reaches only about 11.5 up, far below 100.
        Assert.False(frustum.IntersectsBox(new Vector3(-1f, 100f, 10f), new Vector3(1f, 120f, 20f)));
    }

    [Fact]
    public void Bad_settings_are_refused_and_the_previous_ones_kept()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 0f;
        camera.NearClip = -1f;
        // Refused because it lies below the near plane, which is still 0.1 since the −1 before it
        // was refused too.
        camera.FarClip = 0.01f;
        camera.Viewport = new Rect(0.5f, 0.5f, 0f, 0.2f);
        Assert.Equal((60f, 0.1f, 2000f, Rect.Unit), (camera.FieldOfView, camera.NearClip, camera.FarClip, camera.Viewport));
    }

    sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The allowance grows with the length of a, because float precision falls with distance
        /// from the origin: a tolerance of 0.002 allows 0.002 up to length 1, but 5 at length
        /// 2,500.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1f, a.Length());
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
