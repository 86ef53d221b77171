using System.Numerics;
using Nerith.Engine.Audio;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.Rendering;
using Nerith.Game.Bike;
using Nerith.Game.Core;

namespace Nerith.Game.Content;

/// <summary>
/// The rider's instruments, projected in front of the seat: a speed ring low on the left, a frame that
/// brackets the view, a crosshair far ahead, the locked enemy's dial beside it and the weapons panel low
/// on the right. All face the rider (−z) in the bike's own frame; the rider's eye sits at
/// (0, <see cref="Director.playerHeightBike"/>, <see cref="Director.playerBikeZpos"/>).
/// </summary>
public static class Cockpit
{
    static readonly Colour Cyan = new(0.3f, 0.95f, 1f, 0.9f);
    static readonly Colour Amber = new(1f, 0.75f, 0.2f, 0.9f);
    static readonly Colour Red = new(1f, 0.3f, 0.25f, 0.9f);

    public sealed record Parts(SceneObject Root, Hologram SpeedDial, SceneObject Frame, SceneObject CrossHair, Hologram EnemyDial, SceneObject WeaponsPanel);

    /// <summary>Builds the cockpit under the bike's root, so it rides with the bike but not with the body's lean.</summary>
    public static Parts Build(SceneObject bike)
    {
        float eye = Director.playerHeightBike;
        SceneObject root = bike.CreateChild("Cockpit");
        root.Layer = bike.Layer;

        Hologram speed = Dial(root, "SpeedDial", new Vector3(-0.34f, eye - 0.3f, 0.62f), 0.11f, 0.022f, Cyan);
        // The ring fills clockwise from its top; a second, faint ring shows the scale behind it.
        Show(root, "SpeedScale", new Vector3(-0.34f, eye - 0.3f, 0.63f), Ring(0.11f, 0.006f), Hologram("speedScale", Cyan * 0.5f));

        SceneObject frame = Show(root, "CockpitFrame", new Vector3(0f, eye - 0.05f, 0.72f), FrameMesh(), Hologram("cockpitFrame", Cyan * 0.7f));

        SceneObject cross = Show(root, "CrossHair", new Vector3(0f, eye, 12f), CrossMesh(0.35f), Hologram("crossHair", Cyan));
        Hologram enemy = Dial(root, "EnemyHealth", new Vector3(0f, eye, 11.9f), 0.6f, 0.05f, Red);

        SceneObject weapons = Show(root, "WeaponsPanel", new Vector3(0.34f, eye - 0.3f, 0.62f), WeaponsMesh(), Hologram("weaponsPanel", Amber));
        return new Parts(root, speed, frame, cross, enemy, weapons);
    }

    /// <summary>A short rising hum: the bike's drive spinning up.</summary>
    public static AudioClip StartupSound()
    {
        const int Rate = AudioClip.DefaultSampleRate;
        var samples = new float[Rate * 7 / 10];
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (90f + 260f * t * t) / Rate;
            float envelope = MathF.Min(1f, t * 20f) * MathF.Exp(-t * 2.5f);
            samples[i] = 0.3f * envelope * (MathF.Sin(phase) + 0.35f * MathF.Sin(phase * 2.01f));
        }
        return AudioClip.FromSamples("BikeStartup", samples);
    }

    static Hologram Dial(SceneObject root, string name, Vector3 at, float radius, float width, Colour colour)
    {
        SceneObject dial = Show(root, name, at, Ring(radius, width), Hologram(name, colour));
        return dial.AddComponent<Hologram>();
    }

    /// <summary>A lit-up part of the instruments on the cockpit's layer.</summary>
    internal static SceneObject Show(SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        SceneObject part = parent.CreateChild(name, at);
        part.Layer = parent.Layer;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    static Material Hologram(string name, Colour colour) =>
        new(name, ShaderKind.Hologram, colour) { Emission = colour * 0.6f, Transparent = true, DoubleSided = true };

    /// <summary>A flat ring in the xy plane, centred on the origin (the fill masks read the mesh's bounds).</summary>
    static Mesh Ring(float radius, float width) =>
        MeshBuilder.Combine((MeshBuilder.Torus(radius, width * 0.5f, 48, 4, Colour.White),
            Matrix4x4.CreateScale(1f, 0.15f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)));

    /// <summary>Four corner brackets around the view ahead.</summary>
    static Mesh FrameMesh()
    {
        const float HalfWidth = 0.5f, HalfHeight = 0.24f, Arm = 0.12f, Bar = 0.008f;
        var parts = new List<(Mesh, Matrix4x4)>(8);
        Mesh across = MeshBuilder.Box(new Vector3(Arm, Bar, Bar), Colour.White);
        Mesh down = MeshBuilder.Box(new Vector3(Bar, Arm, Bar), Colour.White);
        foreach (float sx in (float[])[-1f, 1f])
            foreach (float sy in (float[])[-1f, 1f])
            {
                parts.Add((across, Matrix4x4.CreateTranslation(sx * (HalfWidth - Arm * 0.5f), sy * HalfHeight, 0f)));
                parts.Add((down, Matrix4x4.CreateTranslation(sx * HalfWidth, sy * (HalfHeight - Arm * 0.5f), 0f)));
            }
        return MeshBuilder.Combine(parts.ToArray());
    }

    static Mesh CrossMesh(float size)
    {
        float bar = size * 0.08f, gap = size * 0.3f, arm = (size - gap) * 0.5f;
        Mesh across = MeshBuilder.Box(new Vector3(arm, bar, bar), Colour.White);
        Mesh down = MeshBuilder.Box(new Vector3(bar, arm, bar), Colour.White);
        float reach = (gap + arm) * 0.5f;
        return MeshBuilder.Combine(
            (across, Matrix4x4.CreateTranslation(-reach, 0f, 0f)),
            (across, Matrix4x4.CreateTranslation(reach, 0f, 0f)),
            (down, Matrix4x4.CreateTranslation(0f, -reach, 0f)),
            (down, Matrix4x4.CreateTranslation(0f, reach, 0f)),
            (MeshBuilder.Box(new Vector3(bar, bar, bar), Colour.White), Matrix4x4.Identity));
    }

    /// <summary>Two rows of weapon bars under a header line.</summary>
    static Mesh WeaponsMesh()
    {
        Mesh header = MeshBuilder.Box(new Vector3(0.2f, 0.008f, 0.004f), Colour.White);
        Mesh bar = MeshBuilder.Box(new Vector3(0.08f, 0.03f, 0.004f), Colour.White);
        return MeshBuilder.Combine(
            (header, Matrix4x4.CreateTranslation(0f, 0.06f, 0f)),
            (bar, Matrix4x4.CreateTranslation(-0.05f, 0.02f, 0f)),
            (bar, Matrix4x4.CreateTranslation(0.05f, 0.02f, 0f)),
            (bar, Matrix4x4.CreateTranslation(-0.05f, -0.03f, 0f)),
            (bar, Matrix4x4.CreateTranslation(0.05f, -0.03f, 0f)));
    }
}
