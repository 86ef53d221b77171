using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Raylib_cs;
using Material = Nerith.Engine.Rendering.Material;
using Mesh = Nerith.Engine.Rendering.Mesh;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene: every enabled camera by ascending depth, each clearing to its colour (or only the
/// depth, over the camera before), then opaque meshes and terrain near to far, then the sky behind them
/// where nothing else was drawn, then blended surfaces and holograms, then particles and trails. Inside
/// an occlusion room only what its open portals show of the outside is drawn. Create after the window opens; call between BeginDrawing and
/// EndDrawing, before the widgets; dispose before the window closes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // Frames a GPU mesh or terrain chunk may go unused before it is released.
    const int IdleFrames = 600;
    const int ReleaseEvery = 120;
    // Triangles submitted between flushes: a software GL starts rasterising a frame part way through, while
    // the rest is still being submitted. Flushing much more often runs out of its queue and blocks.
    const int FlushEveryTriangles = 30000;

    readonly ShaderProgram lit = new("lit", Shaders.MeshVertex, Shaders.LitFragment);
    readonly ShaderProgram ground = new("ground", Shaders.MeshVertex, Shaders.GroundFragment);
    readonly ShaderProgram unlit = new("unlit", Shaders.MeshVertex, Shaders.UnlitFragment);
    readonly ShaderProgram hologram = new("hologram", Shaders.MeshVertex, Shaders.HologramFragment);
    readonly ShaderProgram effect = new("effect", Shaders.EffectVertex, Shaders.EffectFragment);
    readonly ShaderProgram sky = new("sky", Shaders.SkyVertex, Shaders.SkyFragment);
    readonly MeshCache meshes = new();
    readonly GroundDetailTexture groundDetail = new();
    readonly EffectBatch batch = new();
    readonly FullScreenQuad quad = new();
    readonly GlFlush flush = new();
    GlTriangleQuery? drawnQuery;
    readonly PostProcess post;
    readonly List<Camera> cameras = new(8);
    readonly DrawQueue opaque = new(2048);
    readonly DrawQueue blended = new(256);
    readonly RoomCulling rooms = new();
    long frame;
    int terrainBuilds;
    long uploadedBefore, releasedBefore;
    int unflushedTriangles;
    PostProcessVolume? composing;
    bool composePending;
    bool detailOn;           // this frame's quality draws the ground's detail
    Vector2 composeScreen;

    public SceneRenderer() => post = new PostProcess(quad);

    /// <summary>Whether the last frame went through the screen-effects pass.</summary>
    public bool PostProcessed { get; private set; }

    /// <summary>Draw calls made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh triangles submitted in the last frame (effects and the sky not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Whether the GL counts the scene's triangles it kept after clipping (sky, effects and particles
    /// included): <see cref="TrianglesDrawn"/> over <see cref="DrawnFrames"/> frames, handed back a few frames late.
    /// </summary>
    public bool CountDrawn
    {
        get => drawnQuery != null;
        set
        {
            if (value) drawnQuery ??= new GlTriangleQuery();
            else
            {
                drawnQuery?.Dispose();
                drawnQuery = null;
            }
        }
    }

    /// <summary>Triangles the GL kept of the earlier frames whose counts came back during the last frame.</summary>
    public long TrianglesDrawn => drawnQuery?.Drawn ?? 0;

    /// <summary>How many frames' counts came back during the last frame.</summary>
    public int DrawnFrames => drawnQuery?.Frames ?? 0;

    /// <summary>Fine terrain chunk meshes asked for in the last frame, built in the background (the coarsest level is built at once and not counted).</summary>
    public int ChunkBuilds => terrainBuilds;

    /// <summary>Meshes uploaded to the GL, and copies released, in the last frame.</summary>
    public int Uploads => (int)(meshes.Uploaded - uploadedBefore);
    public int Releases => (int)(meshes.Released - releasedBefore);

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        composePending = false;
        if (screenWidth <= 0 || screenHeight <= 0) return;
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        batch.DrawCalls = 0;
        terrainBuilds = 0;
        uploadedBefore = meshes.Uploaded;
        releasedBefore = meshes.Released;
        unflushedTriangles = 0;
        Rlgl.DrawRenderBatchActive();
        int framebufferWidth = Rlgl.GetFramebufferWidth(), framebufferHeight = Rlgl.GetFramebufferHeight();
        var screen = new Vector2(screenWidth, screenHeight);
        var pixelScale = new Vector2(framebufferWidth / screen.X, framebufferHeight / screen.Y);

        SortCameras(runtime.Tracked<Camera>());
        if (cameras.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        PostProcessVolume? volume = FirstVolume(runtime.Tracked<PostProcessVolume>());
        bool offScreen = cameras.Count > 0 && post.Wanted(runtime.Render, volume)
            && post.Begin(framebufferWidth, framebufferHeight, runtime.Render.Msaa);
        PostProcessed = offScreen;
        Rlgl.EnableScissorTest();
        drawnQuery?.Begin();
        foreach (Camera camera in cameras)
        {
            camera.RaisePreRender();
            DrawCamera(runtime, camera, screen, pixelScale);
            camera.RaisePostRender();
        }
        Rlgl.DrawRenderBatchActive();
        drawnQuery?.End();
        if (offScreen) post.Resolve();
        composePending = offScreen;
        RestoreState(framebufferWidth, framebufferHeight);
        composing = volume;
        composeScreen = screen;
        DrawCalls += batch.DrawCalls;

        if (frame % ReleaseEvery == 0)
        {
            meshes.ReleaseIdle(frame, IdleFrames);
            foreach (TerrainRenderer terrain in runtime.Tracked<TerrainRenderer>()) terrain.ReleaseIdleMeshes(IdleFrames);
        }
    }

    /// <summary>
    /// Puts a frame drawn off screen on the window through the effects pass; call after <see cref="Draw"/>
    /// and before the widgets draw, with the widgets' CPU work in between where it can overlap the
    /// rasterising of the frame. Nothing to do when the frame went straight to the window.
    /// </summary>
    public void Present(Runtime runtime)
    {
        if (!composePending) return;
        composePending = false;
        post.Compose(runtime.Render, composing, MainCamera(), composeScreen);
        RestoreState(Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        DrawCalls++;
        composing = null;
    }

    // Ascending depth, keeping registration order among equals (insertion sort: a handful of cameras).
    void SortCameras(ComponentSet<Camera> tracked)
    {
        cameras.Clear();
        foreach (Camera camera in tracked)
        {
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > camera.Depth) at--;
            cameras.Insert(at, camera);
        }
    }

    void DrawCamera(Runtime runtime, Camera camera, Vector2 screen, Vector2 pixelScale)
    {
        RenderSettings settings = runtime.Render;
        Rect px = camera.PixelRect(screen);
        int x = (int)MathF.Round(px.X * pixelScale.X), y = (int)MathF.Round(px.Y * pixelScale.Y);
        int w = Math.Max(1, (int)MathF.Round(px.Width * pixelScale.X)), h = Math.Max(1, (int)MathF.Round(px.Height * pixelScale.Y));
        Rlgl.Viewport(x, y, w, h);
        Rlgl.Scissor(x, y, w, h);

        Matrix4x4 viewProjection = camera.ViewProjection(screen);
        var view = new ViewState(camera, viewProjection, settings, PickSun(runtime.Tracked<Light>()), runtime.Time.UnscaledTime);

        Clear(camera, settings);
        rooms.Begin(view.CameraPosition, runtime.Tracked<OcclusionRoom>());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        view.Apply(lit);
        view.Apply(ground);
        groundDetail.Bind(ground);
        detailOn = settings.GroundDetail > 0f;
        view.Apply(unlit);
        view.Apply(hologram);
        view.Apply(effect);

        opaque.Clear();
        blended.Clear();
        GatherMeshes(runtime.Tracked<MeshRenderer>(), view);
        GatherTerrain(runtime.Tracked<TerrainRenderer>(), view, settings.LodBias);
        opaque.Sort();
        blended.Sort();

        DrawList(opaque);
        Rlgl.DisableDepthMask();
        if (camera.DrawSky && !camera.ClearDepthOnly) DrawSky(settings, view);
        DrawList(blended);
        DrawEffects(runtime, camera, view);
    }

    static PostProcessVolume? FirstVolume(ComponentSet<PostProcessVolume> volumes) => volumes.Count > 0 ? volumes[0] : null;

    // The first camera that draws a whole picture (not an overlay): its motion is the one blurred.
    Camera? MainCamera()
    {
        foreach (Camera camera in cameras)
            if (!camera.ClearDepthOnly) return camera;
        return null;
    }

    static Light? PickSun(ComponentSet<Light> lights)
    {
        Light? sun = null;
        foreach (Light light in lights)
            if (sun == null || light.Intensity > sun.Intensity) sun = light;
        return sun;
    }

    void Clear(Camera camera, RenderSettings settings)
    {
        Rlgl.EnableDepthMask();
        if (camera.ClearDepthOnly)
        {
            // glClear honours the colour mask: with it off only the depth goes.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        Colour background = (camera.DrawSky ? settings.SkyHorizon : camera.Background).Gamma;
        Rlgl.ClearColor(ToByte(background.r), ToByte(background.g), ToByte(background.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    // After the opaque pass, at the far plane under the depth test: only pixels nothing covered are shaded.
    void DrawSky(RenderSettings settings, in ViewState view)
    {
        Rlgl.DisableBackfaceCulling();
        view.Apply(sky);
        Matrix4x4.Invert(view.ViewProjection, out Matrix4x4 inverse);
        ShaderProgram.Set(sky.InvViewProj, inverse);
        ShaderProgram.SetRgb(sky.SkyTop, settings.SkyTop);
        ShaderProgram.SetRgb(sky.SkyHorizon, settings.SkyHorizon);
        quad.Draw();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);

    void GatherMeshes(ComponentSet<MeshRenderer> renderers, in ViewState view)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            Mesh? mesh = renderer.Mesh;
            Material? material = renderer.Material;
            if (mesh == null || material == null || !view.Sees(renderer.SceneObject.Layer)) continue;
            GpuMesh gpu = meshes.Get(mesh, frame);
            if (gpu.IsEmpty) continue;
            Matrix4x4 model = renderer.Transform.LocalToWorld;
            Vector3 centre = Vector3.Transform((gpu.BoundsMin + gpu.BoundsMax) * 0.5f, model);
            float radius = (gpu.BoundsMax - gpu.BoundsMin).Length() * 0.5f * MaxScale(model);
            if (!view.Frustum.IntersectsSphere(centre, radius)) continue;
            float distance = MathF.Max(0f, Vector3.Distance(centre, view.CameraPosition) - radius);
            if (distance > view.VisibleDistance) continue;
            if (rooms.Inside)
            {
                CullingBoxes.WorldBox(gpu.BoundsMin, gpu.BoundsMax, model, out Vector3 min, out Vector3 max);
                if (!rooms.Visible(min, max)) continue;
            }
            var item = new DrawItem(gpu, model, NormalMatrix(model), material);
            if (material.Transparent || material.Shader == ShaderKind.Hologram) blended.Add(item, FarFirst(distance));
            else opaque.Add(item, ByShaderNearFirst(material, distance));
        }
    }

    void GatherTerrain(ComponentSet<TerrainRenderer> terrains, in ViewState view, float lodBias)
    {
        foreach (TerrainRenderer terrain in terrains)
        {
            if (terrain.Heightfield == null || terrain.Material == null || !view.Sees(terrain.SceneObject.Layer)) continue;
            terrain.FinishBuilds();
            Matrix4x4 model = terrain.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(model, out Matrix4x4 toLocal)) continue;
            Matrix4x4 normalMatrix = NormalMatrix(model);
            // Only chunks within sight of the camera, found by index rather than by testing them all.
            Vector3 local = Vector3.Transform(view.CameraPosition, toLocal);
            float reach = view.VisibleDistance / MathF.Max(MinScale(model), 1e-6f);
            float size = terrain.ChunkSize;
            int x0 = Math.Max(0, (int)MathF.Floor((local.X - reach) / size)), x1 = Math.Min(terrain.ChunksX - 1, (int)MathF.Floor((local.X + reach) / size));
            int z0 = Math.Max(0, (int)MathF.Floor((local.Z - reach) / size)), z1 = Math.Min(terrain.ChunksZ - 1, (int)MathF.Floor((local.Z + reach) / size));
            const int blockSide = TerrainRenderer.FarBlockChunks;
            for (int bz = z0 / blockSide; bz <= z1 / blockSide; bz++)
                for (int bx = x0 / blockSide; bx <= x1 / blockSide; bx++)
                {
                    TerrainFarBlock block = terrain.GetFarBlock(bx, bz);
                    CullingBoxes.WorldBox(block.BoundsMin, block.BoundsMax, model, out Vector3 min, out Vector3 max);
                    if (!view.Frustum.IntersectsBox(min, max) || !rooms.Visible(min, max)) continue;
                    int joined = FarChunks(terrain, block, model, view, lodBias, x0, x1, z0, z1, out float distance);
                    if (joined != 0)
                    {
                        AddTerrainDraw(terrain.GetFarBlockMesh(bx, bz, joined), terrain.Material, model, normalMatrix, distance);
                        continue;
                    }
                    for (int cz = Math.Max(z0, block.FirstChunkZ); cz <= Math.Min(z1, block.LastChunkZ); cz++)
                        for (int cx = Math.Max(x0, block.FirstChunkX); cx <= Math.Min(x1, block.LastChunkX); cx++)
                        {
                            TerrainChunk chunk = terrain.GetChunk(cx, cz);
                            CullingBoxes.WorldBox(chunk.BoundsMin, chunk.BoundsMax, model, out min, out max);
                            if (!view.Frustum.IntersectsBox(min, max) || !rooms.Visible(min, max)) continue;
                            distance = NearestDistance(min, max, view.CameraPosition);
                            if (distance > view.VisibleDistance) continue;
                            int lod = ChunkLod(terrain, cx, cz, terrain.LodForDistance(distance, lodBias));
                            AddChunkDraw(terrain, chunk, lod, model, normalMatrix, view, distance);
                        }
                }
            terrain.StartBuilds();
        }
    }

    // When a whole far block is at the coarsest level (even its nearest point wants it), its chunks within
    // sight go out as one draw: the choice of chunks, as a mask, changes only as the camera crosses their
    // distances, so the joined mesh is seldom rebuilt. Chunks off screen are drawn too (clipped, no pixels);
    // chunks beyond sight are left out, as they would be one by one. Zero: draw chunk by chunk.
    int FarChunks(TerrainRenderer terrain, TerrainFarBlock block, in Matrix4x4 model, in ViewState view, float lodBias, int x0, int x1, int z0, int z1, out float distance)
    {
        CullingBoxes.WorldBox(block.BoundsMin, block.BoundsMax, model, out Vector3 min, out Vector3 max);
        distance = NearestDistance(min, max, view.CameraPosition);
        if (rooms.Inside || terrain.LodForDistance(distance, lodBias) != TerrainRenderer.LodCount - 1) return 0;
        int mask = 0, count = 0;
        for (int cz = Math.Max(z0, block.FirstChunkZ); cz <= Math.Min(z1, block.LastChunkZ); cz++)
            for (int cx = Math.Max(x0, block.FirstChunkX); cx <= Math.Min(x1, block.LastChunkX); cx++)
            {
                TerrainChunk chunk = terrain.GetChunk(cx, cz);
                CullingBoxes.WorldBox(chunk.BoundsMin, chunk.BoundsMax, model, out min, out max);
                if (NearestDistance(min, max, view.CameraPosition) > view.VisibleDistance) continue;
                mask |= block.ChunkBit(cx, cz);
                count++;
            }
        return count >= 2 ? mask : 0;
    }

    static float NearestDistance(Vector3 min, Vector3 max, Vector3 point) => Vector3.Distance(Vector3.Clamp(point, min, max), point);

    void AddTerrainDraw(Mesh mesh, Material material, in Matrix4x4 model, in Matrix4x4 normalMatrix, float distance)
    {
        GpuMesh gpu = meshes.Get(mesh, frame);
        if (!gpu.IsEmpty) opaque.Add(new DrawItem(gpu, model, normalMatrix, material), ByShaderNearFirst(material, distance));
    }

    // A chunk partly in view goes out by the runs of its quarters that are in view (its mesh holds them in
    // order): the GL's vertex work is spent only near the view.
    void AddChunkDraw(TerrainRenderer terrain, TerrainChunk chunk, int lod, in Matrix4x4 model, in Matrix4x4 normalMatrix, in ViewState view, float distance)
    {
        GpuMesh gpu = meshes.Get(terrain.GetChunkMesh(chunk.X, chunk.Z, lod), frame);
        if (gpu.IsEmpty) return;
        int inView = 0;
        for (int quarter = 0; quarter < TerrainChunk.Quarters; quarter++)
        {
            chunk.QuarterBounds(quarter, out Vector3 localMin, out Vector3 localMax);
            CullingBoxes.WorldBox(localMin, localMax, model, out Vector3 min, out Vector3 max);
            if (view.Frustum.IntersectsBox(min, max)) inView |= 1 << quarter;
        }
        const int all = (1 << TerrainChunk.Quarters) - 1;
        if (inView == all || !gpu.KeepsIndices)
        {
            opaque.Add(new DrawItem(gpu, model, normalMatrix, terrain.Material), ByShaderNearFirst(terrain.Material, distance));
            return;
        }
        for (int quarter = 0; quarter < TerrainChunk.Quarters; quarter++)
        {
            if ((inView & (1 << quarter)) == 0) continue;
            (int first, int count) = chunk.QuarterIndices(lod, quarter);
            while (quarter + 1 < TerrainChunk.Quarters && (inView & (1 << (quarter + 1))) != 0)
                count += chunk.QuarterIndices(lod, ++quarter).Count;
            if (count > 0) opaque.Add(new DrawItem(gpu, model, normalMatrix, terrain.Material, first, count), ByShaderNearFirst(terrain.Material, distance));
        }
    }

    // The wanted level if it is ready (else it is built in the background for the next frame); meanwhile the
    // nearest ready one, else the cheap coarsest.
    int ChunkLod(TerrainRenderer terrain, int x, int z, int lod)
    {
        const int coarsest = TerrainRenderer.LodCount - 1;
        if (terrain.HasChunkMesh(x, z, lod) || lod == coarsest) return lod;
        if (terrain.AskChunkMesh(x, z, lod)) terrainBuilds++;
        for (int step = 1; step < TerrainRenderer.LodCount; step++)
        {
            if (lod + step <= coarsest && terrain.HasChunkMesh(x, z, lod + step)) return lod + step;
            if (lod - step >= 0 && terrain.HasChunkMesh(x, z, lod - step)) return lod - step;
        }
        return coarsest;
    }

    // Opaque pass: grouped by shader, then near to far so hidden pixels are rejected before shading. The
    // grouping also settles which of two coplanar surfaces shows (the deck's light strips over the deck).
    // Ground with detail is lit too, in a group of its own after the rest of the lit, so the program changes once.
    float ByShaderNearFirst(Material material, float distance) =>
        (int)material.Shader * 1e6f + (TakesDetail(material) ? 5e5f : 0f) + MathF.Min(distance, 1e5f);

    bool TakesDetail(Material material) => detailOn && material.Shader == ShaderKind.Lit && material.GetFloat(Material.GroundDetailName) > 0f;

    // Blended pass: far to near, so nearer layers go over further ones.
    static float FarFirst(float distance) => -distance;

    void DrawList(DrawQueue items)
    {
        ShaderProgram? current = null;
        bool? culling = null;
        lit.ForgetDrawState();
        ground.ForgetDrawState();
        unlit.ForgetDrawState();
        hologram.ForgetDrawState();
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            Material material = item.Material;
            ShaderProgram program = material.Shader switch
            {
                ShaderKind.Unlit => unlit,
                ShaderKind.Hologram => hologram,
                _ => TakesDetail(material) ? ground : lit,
            };
            if (program != current)
            {
                // A blend change flushes Raylib's batch, which unbinds the program: blend first, then bind.
                Rlgl.SetBlendMode(program == hologram ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
                program.Use();
                current = program;
            }
            bool cull = !material.DoubleSided && program != hologram;
            if (cull != culling)
            {
                if (cull) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                culling = cull;
            }
            // Uniforms stay with their program: send only what differs from this program's last draw.
            if (program.LastMaterial != material)
            {
                ShaderProgram.Set(program.Colour, material.Colour);
                ShaderProgram.SetRgb(program.Emission, material.Emission);
                ShaderProgram.Set(program.Ground, material.GetFloat(Material.GroundDetailName));
                program.LastMaterial = material;
            }
            if (program == hologram) SetHologram(material, item.Mesh);
            if (!program.HasModel || program.LastModel != item.Model)
            {
                ShaderProgram.Set(program.Model, item.Model);
                ShaderProgram.Set(program.NormalMatrix, item.Normal);
                program.LastModel = item.Model;
                program.HasModel = true;
            }
            item.Draw();
            DrawCalls++;
            Triangles += item.Triangles;
            unflushedTriangles += item.Triangles;
            if (unflushedTriangles >= FlushEveryTriangles)
            {
                flush.Submit();
                unflushedTriangles = 0;
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    void SetHologram(Material material, GpuMesh mesh)
    {
        ShaderProgram.Set(hologram.Fill, new Vector4(
            material.GetFloat("_FillLinear", 1f), material.GetFloat("_FillSpherical", 1f),
            material.GetFloat("_FillClock", 1f), material.GetFloat("_FillPacman", 1f)));
        ShaderProgram.Set(hologram.Holo, new Vector2(material.GetFloat("_Degrees", 0f), material.GetFloat("_Opacity", 1f)));
        ShaderProgram.Set(hologram.BoundsMin, mesh.BoundsMin);
        ShaderProgram.Set(hologram.BoundsMax, mesh.BoundsMax);
    }

    void DrawEffects(Runtime runtime, Camera camera, in ViewState view)
    {
        ComponentSet<ParticleSystem> systems = runtime.Tracked<ParticleSystem>();
        ComponentSet<TrailRenderer> trails = runtime.Tracked<TrailRenderer>();
        if (systems.Count == 0 && trails.Count == 0) return;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        effect.Use();
        Rlgl.DisableBackfaceCulling();
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        foreach (ParticleSystem system in systems)
        {
            if (!view.Sees(system.SceneObject.Layer)) continue;
            Matrix4x4 toWorld = system.SimulationToWorld;
            foreach (ref readonly Particle p in system.Particles)
            {
                Vector3 centre = Vector3.Transform(p.Position, toWorld);
                if (Vector3.DistanceSquared(centre, view.CameraPosition) > view.VisibleDistance * view.VisibleDistance) continue;
                float half = p.Size * 0.5f;
                Vector3 r = right * half, u = up * half;
                batch.Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u, system.ColourAt(p.NormalisedAge));
            }
        }
        foreach (TrailRenderer trail in trails)
            if (view.Sees(trail.SceneObject.Layer)) DrawTrail(trail, view.CameraPosition);
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    // A ribbon through the laid points and the live head, turned to face the camera along its length.
    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        ReadOnlySpan<TrailPoint> points = trail.Points;
        if (points.Length == 0) return;
        Matrix4x4 toWorld = trail.SimulationToWorld;
        int count = points.Length + 1;
        batch.Reserve(count * 2, (count - 1) * 6);
        Vector3 previous = Vector3.Transform(points[0].Position, toWorld);
        for (int k = 0; k < count; k++)
        {
            bool head = k == points.Length;
            Vector3 here = head ? Vector3.Transform(trail.Head, toWorld) : Vector3.Transform(points[k].Position, toWorld);
            Vector3 next = k + 1 < points.Length ? Vector3.Transform(points[k + 1].Position, toWorld) : Vector3.Transform(trail.Head, toWorld);
            Vector3 along = (head ? here - previous : next - previous);
            Vector3 side = Vectors.NormalizedOrZero(Vector3.Cross(along, eye - here));
            float age = head ? 0f : trail.NormalisedAge(points[k]);
            Vector3 offset = side * (trail.WidthAt(age) * 0.5f);
            batch.RibbonPair(here - offset, here + offset, trail.ColourAt(age), k > 0);
            previous = here;
        }
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), new Vector3(m.M21, m.M22, m.M23).LengthSquared()),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    static float MinScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Min(
        MathF.Min(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), new Vector3(m.M21, m.M22, m.M23).LengthSquared()),
        new Vector3(m.M31, m.M32, m.M33).LengthSquared()));

    // Under a uniform scale the model matrix turns normals the right way (the shader renormalises them),
    // so only a stretched object pays for the inversion.
    static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        float largest = MaxScale(model), smallest = MinScale(model);
        if (largest - smallest <= largest * 1e-4f) return model;
        return Matrix4x4.Invert(model, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : model;
    }

    // Raylib's own 2D drawing (the widgets) expects its defaults back.
    static void RestoreState(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        meshes.Dispose();
        groundDetail.Dispose();
        batch.Dispose();
        quad.Dispose();
        drawnQuery?.Dispose();
        lit.Dispose();
        ground.Dispose();
        unlit.Dispose();
        hologram.Dispose();
        effect.Dispose();
        sky.Dispose();
        post.Dispose();
    }
}
