using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.Rendering;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// The frame drawn off screen and then put on screen through the effects pass. The cameras draw into a
/// colour and depth texture pair (or into multisampled buffers that are resolved into them); the pass
/// reads both and writes the window. Targets follow the framebuffer's size and the sample count.
/// </summary>
internal sealed unsafe class PostProcess : IDisposable
{
    // Longest smear, as a share of the screen; below this shutter share there is nothing to see.
    const float LongestSmear = 0.05f;
    const float NoSmear = 0.002f;
    // A camera that jumps further than this in a frame was moved (a world shift, a cut), not flown.
    const float JumpDistance = 60f;

    readonly ShaderProgram fringe = new("aberration", Shaders.PostVertex, Shaders.PostFragment);
    readonly ShaderProgram blur = new("motion blur", Shaders.PostBlurVertex, Shaders.PostBlurFragment);
    readonly GlRenderbuffers? renderbuffers = GlRenderbuffers.TryLoad();
    readonly FullScreenQuad quad;
    uint frameBuffer, colourTexture, depthTexture;
    uint multisampleBuffer, multisampleColour;
    int width, height, samples;
    bool broken;

    Camera? lastCamera;
    Matrix4x4 lastViewProjection;
    Vector3 lastCameraPosition;

    public PostProcess(FullScreenQuad quad) => this.quad = quad;

    /// <summary>Samples in use (0 when multisampling is off or unavailable).</summary>
    public int Samples => multisampleBuffer != 0 ? samples : 0;

    /// <summary>Whether the frame goes through this pass: screen effects wanted, a vignette shown, or multisampling.</summary>
    public bool Wanted(RenderSettings settings, PostProcessVolume? volume) =>
        !broken && ((settings.PostEffects && volume != null) || volume?.VignetteDarkness > 0f || settings.Msaa > 0);

    /// <summary>Binds the off-screen target for the cameras; false (draw straight to the window) if it cannot be made.</summary>
    public bool Begin(int framebufferWidth, int framebufferHeight, int wantedSamples)
    {
        if (renderbuffers == null || wantedSamples <= 0) wantedSamples = 0;
        else wantedSamples = Math.Min(wantedSamples, renderbuffers.MaxSamples);
        if (framebufferWidth != width || framebufferHeight != height || wantedSamples != samples || frameBuffer == 0)
        {
            Release();
            width = framebufferWidth;
            height = framebufferHeight;
            samples = wantedSamples;
            if (!Create())
            {
                Release();
                broken = true;
                Log.Error("Renderer: the off-screen frame could not be made; screen effects and multisampling are off");
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(multisampleBuffer != 0 ? multisampleBuffer : frameBuffer);
        return true;
    }

    /// <summary>
    /// Ends the cameras' drawing (resolving it when multisampled) and goes back to the window. A software
    /// GL rasterises the frame from here on, so CPU work done before <see cref="Compose"/> overlaps it
    /// instead of waiting behind the pass's first read of the frame.
    /// </summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        if (multisampleBuffer != 0)
        {
            Rlgl.BindFramebuffer(GlRenderbuffers.ReadFramebuffer, multisampleBuffer);
            Rlgl.BindFramebuffer(GlRenderbuffers.DrawFramebuffer, frameBuffer);
            renderbuffers!.BlitColourAndDepth(width, height);
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Puts the resolved frame on the window through the effects.</summary>
    public void Compose(RenderSettings settings, PostProcessVolume? volume, Camera? camera, Vector2 screen)
    {
        Rlgl.Viewport(0, 0, width, height);

        float shutter = 0f, aberration = 0f, sharpWithin = 0f;
        if (settings.PostEffects && volume != null)
        {
            if (volume.MotionBlurEnabled) shutter = volume.ShutterAngle / 360f;
            if (volume.ChromaticAberrationEnabled) aberration = volume.ChromaticAberration;
            sharpWithin = volume.SharpDistance;
        }
        Matrix4x4 viewProjection = camera?.ViewProjection(screen) ?? Matrix4x4.Identity;
        Vector3 position = camera?.Transform.Position ?? Vector3.Zero;
        // Nothing to compare with yet, or the camera was moved rather than flown: no smear this frame.
        if (camera != lastCamera || Vector3.Distance(position, lastCameraPosition) > JumpDistance) lastViewProjection = viewProjection;
        if (camera == null) shutter = 0f;

        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The pass covers every pixel: nothing to blend with, and blending would read the window back.
        Rlgl.DisableColorBlend();
        ShaderProgram program = shutter > NoSmear ? blur : fringe;
        program.Use();
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        ShaderProgram.Set(program.InvViewProj, inverse);
        ShaderProgram.Set(program.Reproject, inverse * lastViewProjection);
        // The projection's scales are one over the view's half extent a metre out.
        Matrix4x4 projection = camera?.Projection(camera.Aspect(screen)) ?? Matrix4x4.Identity;
        ShaderProgram.Set(program.ViewSlope, new Vector2(1f / projection.M11, 1f / projection.M22));
        ShaderProgram.Set(program.Post, new Vector4(shutter, aberration, LongestSmear, sharpWithin));
        // Without a camera there is no view to measure the ring's angles by.
        Vector3 vignette = volume != null && camera != null ? new Vector3(volume.VignetteInner, volume.VignetteSoft, volume.VignetteDarkness) : Vector3.Zero;
        ShaderProgram.Set(program.Vignette, vignette);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(depthTexture);
        ShaderProgram.SetSampler(program.DepthTex, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(colourTexture);
        ShaderProgram.SetSampler(program.ColourTex, 0);
        quad.Draw();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();

        lastCamera = camera;
        lastViewProjection = viewProjection;
        lastCameraPosition = position;
    }

    bool Create()
    {
        frameBuffer = Rlgl.LoadFramebuffer();
        if (frameBuffer == 0) return false;
        colourTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        depthTexture = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.TextureParameters(colourTexture, TextureMinFilter, TextureFilterLinear);
        Rlgl.TextureParameters(colourTexture, TextureMagFilter, TextureFilterLinear);
        Rlgl.TextureParameters(colourTexture, TextureWrapS, TextureWrapClamp);
        Rlgl.TextureParameters(colourTexture, TextureWrapT, TextureWrapClamp);
        Rlgl.FramebufferAttach(frameBuffer, colourTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(frameBuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(frameBuffer);
        if (complete && samples > 0 && renderbuffers != null) CreateMultisampled();
        Rlgl.DisableFramebuffer();
        return complete;
    }

    void CreateMultisampled()
    {
        multisampleBuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(multisampleBuffer);
        multisampleColour = renderbuffers!.AttachMultisampled(GlRenderbuffers.ColourAttachment0, GlRenderbuffers.Rgba8, samples, width, height);
        renderbuffers.AttachMultisampled(GlRenderbuffers.DepthAttachment, renderbuffers.DepthFormatOf(depthTexture), samples, width, height);
        if (Rlgl.FramebufferComplete(multisampleBuffer)) return;
        Log.Warning($"Renderer: a {samples}× multisampled frame could not be made; drawing without multisampling");
        ReleaseMultisampled();
    }

    // Unloading a framebuffer frees its depth attachment with it; the colour attachment is ours to free.
    void ReleaseMultisampled()
    {
        if (multisampleBuffer != 0) Rlgl.UnloadFramebuffer(multisampleBuffer);
        renderbuffers?.Delete(multisampleColour);
        multisampleBuffer = multisampleColour = 0;
    }

    void Release()
    {
        ReleaseMultisampled();
        if (frameBuffer != 0) Rlgl.UnloadFramebuffer(frameBuffer);
        if (colourTexture != 0) Rlgl.UnloadTexture(colourTexture);
        frameBuffer = colourTexture = depthTexture = 0;
    }

    // GL's texture parameter names and values.
    const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    const int TextureFilterLinear = 0x2601, TextureWrapClamp = 0x812F;

    public void Dispose()
    {
        Release();
        fringe.Dispose();
        blur.Dispose();
    }
}
