/*
 * Guards the world generation against hidden randomness. One test builds the Master scene twice in
 * one process, by loading it by name and through the fixture, and compares the ground, the
 * obstacles and the structures. The other compares bare PlanetShape heights for two planet seeds,
 * to show that the seed matters everywhere except at fixed places.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.World;

namespace Nerith.Game.Tests.World;

[Collection("Director")]
public class MasterDeterminismTests
{
    /// <summary>Where every obstacle and structure stands, in the order the scene holds them.</summary>
    static List<(string name, string parent, Vector3 position)> Layout(Runtime runtime)
    {
        // The order of the list is part of the result, so a scene that holds the same objects in
        // another order counts as different. An obstacle without a parent gets an empty parent
        // name, while a structure must have a parent.
        var found = new List<SceneObject>();
        runtime.FindAllWithTag("Obstacle", found);
        var layout = new List<(string, string, Vector3)>(found.Count);
        foreach (SceneObject o in found) layout.Add((o.Name, o.Transform.Parent?.SceneObject.Name ?? "", o.Transform.Position));
        var structures = new List<Structure>();
        runtime.FindComponents(structures);
        foreach (Structure s in structures) layout.Add((s.Name, s.Transform.Parent!.SceneObject.Name, s.Transform.Position));
        return layout;
    }

    /// <summary>
    /// The statics are reset before each build so that the second cannot pick up anything from the
    /// first. Heights are compared exactly, without a tolerance. The count of three structures
    /// keeps two empty layouts from passing as equal.
    /// </summary>
    [Fact]
    public void Loading_the_scene_twice_gives_the_same_planet_rocks_and_structures()
    {
        MasterWorldFixture.ResetStatics();
        var first = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        GameContent.Register(first);
        first.Scenes.LoadNow(MasterScene.Name);
        MasterWorldFixture.ResetStatics();
        var second = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        MasterWorld world = MasterWorldFixture.Create(second, tutorialDone: true);
        try
        {
            var heights = first.FindWithTag("Ground")!.RequireComponent<Nerith.Engine.Physics.TerrainCollider>().Heightfield!;
            Assert.True(heights.Heights.SequenceEqual(world.Ground.Heights));
            var a = Layout(first);
            Assert.Equal(a, Layout(second));
            Assert.Equal(3, a.Count(e => e.name == "Structure"));
        }
        finally
        {
            // Both worlds are switched off even when a check fails, so neither is left active for
            // later tests.
            first.FindWithTag("Managers")!.SetActive(false);
            world.Managers.SetActive(false);
        }
    }

    [Fact]
    public void Another_seed_gives_another_planet_but_the_same_base_and_pick_up_spots()
    {
        var planet = new PlanetShape(MasterScene.Seed);
        var other = new PlanetShape(MasterScene.Seed + 1);
        // Thirteen steps from -3000 to 3000 on each axis give the 169 points. Only a difference of
        // more than one metre counts, and more than 100 points must differ.
        int differ = 0;
        for (float x = -3000f; x <= 3000f; x += 500f)
            for (float z = -3000f; z <= 3000f; z += 500f)
                if (MathF.Abs(planet.HeightAt(x, z) - other.HeightAt(x, z)) > 1f) differ++;
        Assert.True(differ > 100, $"only {differ} of 169 points differ between seeds");
        // These heights must match exactly, because the layout stores the places as constants and
        // a seed that moved the ground there would leave them buried or floating.
        foreach (Vector3 fixedPlace in (Vector3[])[MasterLayout.TutorialBlueprint, MasterLayout.ShootCrystal, MasterLayout.BikeParking])
            Assert.Equal(planet.HeightAt(fixedPlace.X, fixedPlace.Z), other.HeightAt(fixedPlace.X, fixedPlace.Z));
    }
}
