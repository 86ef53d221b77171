/*
 * Turns a camera, its combined matrix and the render settings into read-only values for one view,
 * then hands them to shader programs. The constructor does the deriving, so Apply only binds and
 * uploads, and can run for several programs with identical values. Sees uses the camera's mask
 * alone and touches no GPU state.
 */
using System.Numerics;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Desktop.Rendering;

/// <summary>What every program needs to know about the camera being drawn: view, fog, sun and ambient.</summary>
internal readonly struct ViewState
{
    public ViewState(Camera camera, Matrix4x4 viewProjection, RenderSettings settings, Light? sun, float time)
    {
        ViewProjection = viewProjection;
        Frustum = Frustum.FromViewProjection(viewProjection);
        CameraPosition = camera.Transform.Position;
        CullingMask = camera.CullingMask;
        VisibleDistance = settings.VisibleDistance(camera.FarClip);
        // X and Y hold the start and end distances, Z is 1 or 0 to switch fog on or off, and W
        // stays 0.
        Fog = new Vector4(settings.ScaledFogStart, settings.ScaledFogEnd, settings.Fog ? 1f : 0f, 0f);
        FogColour = settings.FogColour.Rgb;
        Ambient = settings.Ambient.Rgb;
        // Without a sun the direction is still a unit vector, straight down, while the colour
        // below becomes zero.
        SunDirection = sun != null ? Vectors.NormalizedOrZero(sun.Direction) : -Vector3.UnitY;
        SunColour = sun != null ? sun.Colour.Rgb * sun.Intensity : Vector3.Zero;
        Time = time;
        Detail = new Vector2(settings.GroundDetail, GroundDetailTile);
    }

    // Metres of ground one tile of the detail pattern covers: grains of a few centimetres, ripples a pace apart.
    const float GroundDetailTile = 6f;

    public Matrix4x4 ViewProjection { get; }
    public Frustum Frustum { get; }
    public Vector3 CameraPosition { get; }
    public int CullingMask { get; }
    public float VisibleDistance { get; }
    public Vector4 Fog { get; }
    public Vector3 FogColour { get; }
    public Vector3 Ambient { get; }
    public Vector3 SunDirection { get; }
    public Vector3 SunColour { get; }
    public float Time { get; }
    public Vector2 Detail { get; }

    /// <summary>
    /// Layers run from 0 to 31, one bit each: mask 10 (binary 1010) sees layer 3 (10 &amp; 8 = 8)
    /// but not layer 2 (10 &amp; 4 = 0).
    /// </summary>
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Binds the program and gives it the per-camera uniforms.</summary>
    public void Apply(ShaderProgram program)
    {
        // Set receives a uniform but not its program, so the bind has to come first.
        program.Use();
        ShaderProgram.Set(program.ViewProj, ViewProjection);
        ShaderProgram.Set(program.CameraPos, CameraPosition);
        ShaderProgram.Set(program.Fog, Fog);
        ShaderProgram.Set(program.FogColour, FogColour);
        ShaderProgram.Set(program.Ambient, Ambient);
        ShaderProgram.Set(program.SunDir, SunDirection);
        ShaderProgram.Set(program.SunColour, SunColour);
        ShaderProgram.Set(program.Time, Time);
        ShaderProgram.Set(program.Detail, Detail);
    }
}
