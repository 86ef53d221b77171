/*
 * Checks how a hologram turns values, colours, flicker and rotation into changes on its renderer's
 * material and its transform. Make builds a runtime with one object that has a renderer and a
 * hologram, and the tests then call the hologram directly or step a headless host when the effect
 * needs frames. Results are read back through Shown, which asks the renderer for the material it
 * holds now, not the one passed in. That difference matters, because a hologram writes to a
 * material of its own.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;

namespace Nerith.Game.Tests.Bikes;

public class HologramTests
{
    /// <summary>
    /// The setup callback runs inside the build callback, straight after the hologram is added, so
    /// fields such as flicker or rotate are set before the host steps a frame. The runtime is
    /// returned too, because tests that need frames have to wrap it in a host.
    /// </summary>
    static (Runtime runtime, Hologram hologram) Make(Material material, Action<Hologram>? setup = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        Hologram hologram = runtime.Build(() =>
        {
            SceneObject obj = runtime.CreateObject("Gauge");
            obj.AddComponent<MeshRenderer>().Material = material;
            Hologram h = obj.AddComponent<Hologram>();
            setup?.Invoke(h);
            return h;
        });
        return (runtime, hologram);
    }

    static float Shown(Hologram hologram, string property) => hologram.RequireComponent<MeshRenderer>().Material.GetFloat(property);

    /// <summary>
    /// The result is start + (end - start) * value, and value is not clamped to 0..1: from 0.2 to
    /// 0.8 at 1.5 gives 0.2 + 0.6 * 1.5 = 1.1. The Opacity row runs backwards, 1 + (0 - 1) * 0.25 =
    /// 0.75, so a start above the end must work as well.
    /// </summary>
    [Theory]
    [InlineData(Hologram.HologramValue.FillLinear, 0f, 1f, 0.5f, "_FillLinear", 0.5f)]
    [InlineData(Hologram.HologramValue.FillClock, 0.2f, 0.8f, 1.5f, "_FillClock", 1.1f)]
    [InlineData(Hologram.HologramValue.Degrees, 0f, 360f, 0.25f, "_Degrees", 90f)]
    [InlineData(Hologram.HologramValue.Opacity, 1f, 0f, 0.25f, "_Opacity", 0.75f)]
    public void A_value_maps_between_the_start_and_end_onto_the_float_of_its_kind(
        Hologram.HologramValue kind, float start, float end, float value, string property, float shown)
    {
        var (_, hologram) = Make(new Material("holo", ShaderKind.Hologram), h => (h.startValue, h.endValue) = (start, end));
        hologram.SetValue(kind, value);
        Assert.Equal(shown, Shown(hologram, property), 1e-5f);
    }

    [Fact]
    public void Two_holograms_built_from_one_material_fill_apart()
    {
        var shared = new Material("holo", ShaderKind.Hologram);
        var (runtime, first) = Make(shared);
        // The second object is built in the same runtime from the same material object, so a write
        // that reached the shared material would show up in both holograms.
        Hologram second = runtime.Build(() =>
        {
            SceneObject obj = runtime.CreateObject("Other");
            obj.AddComponent<MeshRenderer>().Material = shared;
            return obj.AddComponent<Hologram>();
        });
        first.SetValue(Hologram.HologramValue.FillLinear, 0.3f);
        second.SetValue(Hologram.HologramValue.FillLinear, 0.9f);
        Assert.Equal((0.3f, 0.9f), (Shown(first, "_FillLinear"), Shown(second, "_FillLinear")));
        // Even the property itself must be missing from the shared material, which shows that
        // neither SetValue call wrote to it.
        Assert.False(shared.HasFloat("_FillLinear"));
    }

    [Fact]
    public void Colour_sets_the_main_and_emission_colours()
    {
        var (_, hologram) = Make(new Material("holo", ShaderKind.Hologram));
        var amber = new Colour(1f, 0.78431374f, 0f);
        hologram.SetColor(amber);
        Material m = hologram.RequireComponent<MeshRenderer>().Material;
        Assert.Equal((amber, amber), (m.Colour, m.Emission));
    }

    [Fact]
    public void Flicker_blinks_seven_times_each_shorter_and_stays_on()
    {
        // At 60 frames a second the 240 steps below cover four seconds, which has to be long
        // enough for the whole flicker to play out and settle.
        var (runtime, hologram) = Make(new Material("holo", ShaderKind.Hologram), h => h.flicker = true);
        var host = new HeadlessHost(runtime, 1f / 60f);
        var onFrames = new List<int>();
        int rises = 0, run = 0;
        float last = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            float now = Shown(hologram, "_FillPacman");
            // run counts the frames of the present lit stretch and is stored and cleared when the
            // value falls from 1 to 0. Because last starts at 0, a hologram lit on the first frame
            // counts as a rise.
            if (now == 1f) run++;
            if (now == 1f && last == 0f) rises++;
            if (now == 0f && last == 1f) { onFrames.Add(run); run = 0; }
            last = now;
        }
        // Eight rises against seven falls means the last rise has no fall after it: the hologram
        // stays lit, and that final stretch is never added to onFrames.
        Assert.Equal(8, rises);
        Assert.Equal(1f, last);
        Assert.Equal(7, onFrames.Count);
        // Neighbouring blinks may last equally many frames, since whole frames are too coarse to
        // show a small shortening. The check after the loop therefore asks for a real drop between
        // the first and the last.
        for (int i = 1; i < onFrames.Count; i++) Assert.True(onFrames[i] <= onFrames[i - 1]);
        Assert.True(onFrames[0] > onFrames[^1]);
    }

    [Fact]
    public void A_spinning_hologram_turns_by_its_axis_times_speed_every_frame()
    {
        var (runtime, hologram) = Make(new Material("holo", ShaderKind.Hologram), h =>
        {
            h.rotate = true;
            h.rotateAxis = Vector3.UnitY;
            h.rotateSpeed = 2f;
        });
        // Ten frames of 1 * 2 degrees make 20. The speed is per frame and not per second: scaled
        // by the frame time of 1/30 the turn would be only about 0.67 degrees.
        new HeadlessHost(runtime, 1f / 30f).Run(10);
        Assert.Equal(20f, hologram.Transform.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Without_a_renderer_or_with_a_bad_kind_or_value_nothing_breaks()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        // This object has no renderer, so there is no material to write to. SetValue and SetColor
        // must return quietly and leave cachedMat null.
        Hologram bare = runtime.Build(() => runtime.CreateObject("Bare").AddComponent<Hologram>());
        bare.SetValue(Hologram.HologramValue.FillClock, 0.5f);
        bare.SetColor(Colour.Red);
        var (_, hologram) = Make(new Material("holo", ShaderKind.Hologram));
        hologram.SetValue(Hologram.HologramValue.FillLinear, 0.4f);
        // 42 names no member of the enumeration, and NaN is no usable value. Both calls must be
        // ignored, so the 0.4 set before them is still what the renderer shows.
        hologram.SetValue((Hologram.HologramValue)42, 1f);
        hologram.SetValue(Hologram.HologramValue.FillLinear, float.NaN);
        Assert.Null(bare.cachedMat);
        Assert.Equal(0.4f, Shown(hologram, "_FillLinear"));
    }
}
