/*
 * Checks how the post-process volume and the render settings treat values out of range. Each
 * volume test first stores a known good value and then asks for the one under test, so that a
 * refused input shows up as the earlier value still in place. The last test follows one
 * RenderSettings object through several draw distances, with fog on and then off.
 */
using Nerith.Engine.Core;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class ScreenEffectSettingsTests
{
    /// <summary>
    /// Finite angles are clamped to 0..360, while NaN leaves the 90 set beforehand.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(720f, 360f)]
    [InlineData(float.NaN, 90f)]
    public void The_shutter_angle_stays_between_closed_and_a_whole_turn(float asked, float kept)
    {
        var volume = new Runtime().CreateObject("Volume").AddComponent<PostProcessVolume>();
        volume.ShutterAngle = 90f;
        volume.ShutterAngle = asked;
        Assert.Equal(kept, volume.ShutterAngle);
    }

    /// <summary>
    /// Infinity is refused like a non-number and keeps 0.5; it is not clamped to 1 as the finite 2
    /// is.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void The_aberration_stays_between_none_and_full(float asked, float kept)
    {
        var volume = new Runtime().CreateObject("Volume").AddComponent<PostProcessVolume>();
        volume.ChromaticAberration = 0.5f;
        volume.ChromaticAberration = asked;
        Assert.Equal(kept, volume.ChromaticAberration);
    }

    [Theory]
    [InlineData(0.5f, 0.8f, 0.85f, 0.5f, 0.8f, 0.85f)]
    // A soft radius inside the clear one darkens at the clear one; darkness past black is black.
    [InlineData(0.8f, 0.5f, 2f, 0.8f, 0.8f, 1f)]
    // Not a number keeps what was set before.
    [InlineData(float.NaN, 0.9f, float.NaN, 0.2f, 0.9f, 0.5f)]
    public void The_vignette_keeps_its_soft_edge_outside_its_clear_middle(float inner, float soft, float darkness, float keptInner, float keptSoft, float keptDarkness)
    {
        var volume = new Runtime().CreateObject("Volume").AddComponent<PostProcessVolume>();
        volume.SetVignette(0.2f, 0.4f, 0.5f);
        volume.SetVignette(inner, soft, darkness);
        // Each of the three values is judged by itself: in the last row NaN keeps the inner 0.2
        // and the darkness 0.5, yet the soft radius still moves to 0.9.
        Assert.Equal((keptInner, keptSoft, keptDarkness), (volume.VignetteInner, volume.VignetteSoft, volume.VignetteDarkness));
    }

    [Fact]
    public void The_draw_distance_scales_the_fog_and_a_fogless_view_keeps_its_far_clip()
    {
        var settings = new RenderSettings { Fog = true, FogStart = 100f, FogEnd = 1000f, DrawDistance = 0.5f };
        Assert.Equal((50f, 500f), (settings.ScaledFogStart, settings.ScaledFogEnd));
        // The nearer of the far clip and the scaled fog end wins: 500 against 2000 here, and 1200
        // against 1300 once the scale is 1.3.
        Assert.Equal(500f, settings.VisibleDistance(2000f));
        settings.DrawDistance = 1.3f;
        Assert.Equal(1200f, settings.VisibleDistance(1200f));
        settings.Fog = false;
        settings.DrawDistance = 0.5f;
        // Without fog to hide the edge, the draw distance of 0.5 does not shorten the view.
        Assert.Equal(2000f, settings.VisibleDistance(2000f));
        settings.DrawDistance = 0f;
        Assert.Equal(0.5f, settings.DrawDistance);
    }
}
