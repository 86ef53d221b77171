using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Maths;

namespace Nerith.Engine.Rendering;

/// <summary>
/// A perspective view from its transform, looking along the transform's forward axis. Cameras draw by
/// ascending <see cref="Depth"/>; a depth-only camera draws over the one before it. Screen points are in
/// pixels with the origin at the bottom left; z of a screen point is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    float fieldOfView = 60f;
    float nearClip = 0.1f;
    float farClip = 2000f;
    Rect viewport = Rect.Unit;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (float.IsFinite(value) && value is >= 1f and <= 179f) fieldOfView = value;
            else Log.Warning($"{this}: field of view {value} is outside 1..179 degrees; keeping {fieldOfView}");
        }
    }

    public float NearClip
    {
        get => nearClip;
        set
        {
            if (float.IsFinite(value) && value > 0f && value < farClip) nearClip = value;
            else Log.Warning($"{this}: near clip {value} must be positive and below the far clip {farClip}; keeping {nearClip}");
        }
    }

    public float FarClip
    {
        get => farClip;
        set
        {
            if (float.IsFinite(value) && value > nearClip) farClip = value;
            else Log.Warning($"{this}: far clip {value} must be beyond the near clip {nearClip}; keeping {farClip}");
        }
    }

    /// <summary>Drawing order: lower depths draw first.</summary>
    public int Depth { get; set; }

    /// <summary>Clear colour when <see cref="DrawSky"/> is off.</summary>
    public Colour Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Clears to the render settings' sky gradient instead of <see cref="Background"/>.</summary>
    public bool DrawSky { get; set; } = true;

    /// <summary>Keeps what the cameras before it drew and only clears the depth: an overlay.</summary>
    public bool ClearDepthOnly { get; set; }

    /// <summary>Layers (bit n = <see cref="SceneObject.Layer"/> n) this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Part of the screen drawn into, normalised (0..1) from the bottom left.</summary>
    public Rect Viewport
    {
        get => viewport;
        set
        {
            float x0 = Math.Clamp(value.X, 0f, 1f), y0 = Math.Clamp(value.Y, 0f, 1f);
            float x1 = Math.Clamp(value.XMax, 0f, 1f), y1 = Math.Clamp(value.YMax, 0f, 1f);
            if (!(x1 > x0 && y1 > y0))
            {
                Log.Warning($"{this}: viewport {value} covers nothing on screen; keeping {viewport}");
                return;
            }
            viewport = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the game's world).</summary>
    public Matrix4x4 View =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row vectors, as System.Numerics multiplies): x and y over w in −1..1 with
    /// y up, z over w from −1 at the near clip to 1 at the far clip, w = depth in front of the camera.
    /// </summary>
    public Matrix4x4 Projection(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        float f = 1f / MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        float n = nearClip, r = farClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (r + n) / (r - n), 1f,
            0f, 0f, -2f * r * n / (r - n), 0f);
    }

    /// <summary>The viewport in pixels for a screen of that size.</summary>
    public Rect PixelRect(Vector2 screenSize) =>
        new(viewport.X * screenSize.X, viewport.Y * screenSize.Y, viewport.Width * screenSize.X, viewport.Height * screenSize.Y);

    /// <summary>Width over height of the viewport on a screen of that size.</summary>
    public float Aspect(Vector2 screenSize)
    {
        Rect px = PixelRect(screenSize);
        return px.Height > 0f ? px.Width / px.Height : 1f;
    }

    /// <summary>World to clip space for a screen of that size: what the GPU is given.</summary>
    public Matrix4x4 ViewProjection(Vector2 screenSize) => View * Projection(Aspect(screenSize));

    /// <summary>Pixels from the bottom left; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(screenSize));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0f ? -1e-6f : 1e-6f;
        Rect px = PixelRect(screenSize);
        float x = px.X + (clip.X / w * 0.5f + 0.5f) * px.Width;
        float y = px.Y + (clip.Y / w * 0.5f + 0.5f) * px.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The world point under a screen pixel at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        Vector2 tan = ViewTangents(new Vector2(screen.X, screen.Y), screenSize);
        Vector3 local = new(tan.X * screen.Z, tan.Y * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A ray from the near clip plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        Vector2 tan = ViewTangents(screen, screenSize);
        Quaternion rotation = Transform.Rotation;
        Vector3 direction = Vector3.Transform(new Vector3(tan.X, tan.Y, 1f), rotation);
        Vector3 origin = Transform.Position + direction * nearClip;
        return new Ray(origin, direction);
    }

    // Camera-space x/z and y/z of the line of sight through a pixel.
    Vector2 ViewTangents(Vector2 screen, Vector2 screenSize)
    {
        Rect px = PixelRect(screenSize);
        float ndcX = px.Width > 0f ? (screen.X - px.X) / px.Width * 2f - 1f : 0f;
        float ndcY = px.Height > 0f ? (screen.Y - px.Y) / px.Height * 2f - 1f : 0f;
        float tanHalf = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        return new Vector2(ndcX * tanHalf * Aspect(screenSize), ndcY * tanHalf);
    }

    /// <summary>
    /// Called by the renderer around this camera's drawing: the object's behaviours, enabled or not, get
    /// their render steps (a per-camera switch reads its own enabled flag as the setting).
    /// </summary>
    public void RaisePreRender() => RaiseRenderStep(before: true);
    public void RaisePostRender() => RaiseRenderStep(before: false);

    void RaiseRenderStep(bool before)
    {
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Created || b.IsDestroyed) continue;
            if (before) Runtime.Guard(b, static x => x.OnPreRender());
            else Runtime.Guard(b, static x => x.OnPostRender());
        }
    }

    protected override void OnEnable() => Runtime.Tracked<Camera>().Add(this);
    protected override void OnDisable() => Runtime.Tracked<Camera>().Remove(this);
}
