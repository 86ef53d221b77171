using Nerith.Engine.Core;

namespace Nerith.Engine.Tests.Core;

/// <summary>The scene check asks for what the wiring set, and names what has gone missing since.</summary>
public sealed class SceneWiringTests
{
    sealed class Door : Component
    {
        public SceneObject? frame;
        public SceneObject? panel;
    }

    static Runtime NewRuntime() => new(new RuntimeOptions { Seed = 1, RethrowErrors = true });

    [Fact]
    public void Only_the_wired_fields_that_are_empty_now_are_named_with_their_component_and_object()
    {
        Runtime rt = NewRuntime();
        Door front = rt.CreateObject("Front").AddComponent<Door>();
        Door back = rt.CreateObject("Back").AddComponent<Door>();
        var wiring = new SceneWiring();
        wiring.Set(front, ref front.frame, rt.CreateObject("f"));
        wiring.Set(front, ref front.panel, rt.CreateObject("p"));
        wiring.Set(back, ref back.panel, null);
        // Filled another way, then noted: counted like the others, and only once.
        back.frame = rt.CreateObject("bf");
        wiring.Note(back, nameof(back.frame), nameof(back.frame));

        var missing = new List<string>();
        wiring.Missing(missing);
        Assert.Equal(["Door on 'Back': panel"], missing);

        front.panel = null;
        back.frame = null;
        missing.Clear();
        wiring.Missing(missing);
        Assert.Equal(["Door on 'Front': panel", "Door on 'Back': panel", "Door on 'Back': frame"], missing);

        // Per component: what one owner lacks, by field name alone.
        missing.Clear();
        wiring.MissingOn(front, missing);
        Assert.Equal(["panel"], missing);
    }

    [Fact]
    public void Noting_a_field_the_component_does_not_have_fails_at_once()
    {
        Door door = NewRuntime().CreateObject("Door").AddComponent<Door>();
        var error = Assert.Throws<ArgumentException>(() => new SceneWiring().Note(door, "hinge"));
        Assert.Contains("hinge", error.Message);
        Assert.Contains("Door", error.Message);
    }
}
