/*
 * Checks that a material's named values and its typed properties are views of one state. Colours
 * set by name are read back by name and through Colour or Emission, and an Emission set as a
 * property is read back under both of its names. Values with no property of their own, and floats,
 * go through the named calls alone. The clone test then writes to the copy and reads the original,
 * so any storage shared between the two would show.
 */
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;

namespace Nerith.Engine.Tests.Rendering;

public class MaterialTests
{
    static readonly Colour Orange = new(1f, 0.5f, 0f);

    [Theory]
    [InlineData("_Color", true)]
    [InlineData("_EmissionColor", false)]
    [InlineData("_Emission", false)]
    public void Main_and_emission_names_are_the_same_colours_as_the_properties(string name, bool main)
    {
        var material = new Material("m");
        material.SetColour(name, Orange);
        Assert.Equal(Orange, main ? material.Colour : material.Emission);
        Assert.Equal(Orange, material.GetColour(name));
        Assert.True(material.HasColour(name));
    }

    [Fact]
    public void Emission_aliases_read_each_other()
    {
        var material = new Material("m") { Emission = Orange };
        Assert.Equal(Orange, material.GetColour("_EmissionColor"));
        Assert.Equal(Orange, material.GetColour("_Emission"));
    }

    [Fact]
    public void Other_named_colours_are_kept_and_unknown_ones_read_clear()
    {
        var material = new Material("m");
        material.SetColour("_RimColor", Orange);
        Assert.Equal(Orange, material.GetColour("_RimColor"));
        Assert.False(material.HasColour("_Nothing"));
        Assert.Equal(Colour.Clear, material.GetColour("_Nothing"));
        // Storing a colour under another name must not leak into the main colour, which starts out
        // white.
        Assert.Equal(Colour.White, material.Colour);
    }

    [Fact]
    public void Floats_are_absent_until_set_and_the_fallback_covers_the_gap()
    {
        var material = new Material("holo", ShaderKind.Hologram);
        // An unset float reads as 0 or as the caller's fallback, so HasFloat is what tells unset
        // from a stored 0. Once 0.25 is stored, the fallback of 1 no longer counts.
        Assert.False(material.HasFloat("_FillClock"));
        Assert.Equal(0f, material.GetFloat("_FillClock"));
        Assert.Equal(1f, material.GetFloat("_FillClock", 1f));
        material.SetFloat("_FillClock", 0.25f);
        Assert.True(material.HasFloat("_FillClock"));
        Assert.Equal(0.25f, material.GetFloat("_FillClock"));
        Assert.Equal(0.25f, material.GetFloat("_FillClock", 1f));
    }

    [Fact]
    public void A_clone_copies_everything_and_then_goes_its_own_way()
    {
        var original = new Material("crystal", ShaderKind.Unlit, Orange) { Emission = Colour.Blue, Transparent = true, DoubleSided = true };
        original.SetFloat("_Opacity", 0.5f);
        original.SetColour("_RimColor", Colour.Green);

        Material copy = original.Clone();
        Assert.Equal((original.Name, original.Shader, original.Colour, original.Emission, original.Transparent, original.DoubleSided),
            (copy.Name, copy.Shader, copy.Colour, copy.Emission, copy.Transparent, copy.DoubleSided));
        Assert.Equal(0.5f, copy.GetFloat("_Opacity"));
        Assert.Equal(Colour.Green, copy.GetColour("_RimColor"));

        // These writes come after the clone on purpose: a table of floats or colours shared by
        // reference would carry them back into the original.
        copy.SetFloat("_Opacity", 1f);
        copy.SetColour("_EmissionColor", Colour.Red);
        copy.SetColour("_RimColor", Colour.Black);
        Assert.Equal(0.5f, original.GetFloat("_Opacity"));
        Assert.Equal(Colour.Blue, original.Emission);
        Assert.Equal(Colour.Green, original.GetColour("_RimColor"));
    }
}
