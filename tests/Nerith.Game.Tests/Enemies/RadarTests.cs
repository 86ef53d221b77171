/*
 * Tests the bike radar by reading the markers it leaves behind after a frame. Scope builds a fresh
 * world with a bike, a catalogue and a radar, either with or without the stored radar component.
 * Enemies then replaces the world's enemy list with objects placed around the bike and runs one
 * frame, after which Marker and Shown read the result. Positions are offsets from the bike along
 * the world axes, so a turned bike changes the markers but not the enemies.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Game.Content;
using Nerith.Game.Enemies;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.Enemies;

[Collection("Director")]
public sealed class RadarTests
{
    sealed class Scope : IDisposable
    {
        public readonly EnemyWorld World = new();
        public readonly SceneObject Bike;
        public readonly BikeRadar Radar;
        public readonly GeneralDataManager Catalogue;

        /// <summary>
        /// The order matters: the items data is registered before the catalogue loads, and the
        /// component is saved before InitRadarData, which settles hasRadar.
        /// </summary>
        public Scope(bool installed)
        {
            ItemsDataResource.Register(World.Runtime.Resources);
            Catalogue = World.Managers.AddComponent<GeneralDataManager>();
            Catalogue.Init();
            if (installed) SavingManager.SaveBikeComponents(ItemObject.ItemSubType.BikeRadar, ItemObject.ItemName.Radar);
            Bike = World.Runtime.CreateObject("Bike", World.Ground.Root.Transform);
            Bike.Transform.Position = new Vector3(10f, 1f, 10f);
            SceneObject display = Bike.CreateChild("RadarDisplay");
            Radar = Bike.AddComponent<BikeRadar>();
            Radar.indicatorParent = display.Transform;
            Radar.enemyIndicatorPrefab = new Template("Marker", r => r.CreateObject("Marker"));
            World.Run(1);
            Radar.InitRadarData(Catalogue);
        }

        /// <summary>
        /// Clearing the list does not destroy the earlier enemy objects; they only stop being
        /// listed. The closing frame gives the radar a chance to place its markers.
        /// </summary>
        public void Enemies(params Vector3[] offsets)
        {
            World.Enemies.spawnedEnemies.Clear();
            foreach (Vector3 offset in offsets)
            {
                SceneObject enemy = World.Runtime.CreateObject("Enemy");
                enemy.Transform.Position = Bike.Transform.Position + offset;
                World.Enemies.spawnedEnemies.Add(new EnemyObject { enemyGO = enemy });
            }
            World.Run(1);
        }

        public Vector3 Marker(int i) => Radar.indicators[i].Transform.LocalPosition;
        public bool Shown(int i) => Radar.indicators[i].ActiveSelf;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Without_a_radar_the_display_is_hidden_and_shows_no_marker()
    {
        using var scope = new Scope(installed: false);
        Assert.False(scope.Radar.hasRadar);
        Assert.False(scope.Radar.indicatorParent!.SceneObject.ActiveSelf);
        // An enemy 50 units away would be in range, so the lack of a marker comes from the missing
        // radar alone. The three markers still exist, switched off.
        scope.Enemies(new Vector3(0f, 0f, 50f));
        Assert.Equal(0, scope.Radar.indicatorsUsed);
        Assert.Equal(3, scope.Radar.indicators.Count);
        Assert.All(scope.Radar.indicators, m => Assert.False(m.ActiveSelf));
    }

    [Theory]
    [InlineData(0f, 0f, 300f, false)]     // exactly at the range
    [InlineData(0f, 0f, 299.9f, true)]
    [InlineData(0f, 2000f, 50f, true)]    // heights do not count
    [InlineData(0f, 80f, 0f, false)]      // straight above has no bearing
    public void An_enemy_is_shown_only_inside_the_flat_range(float x, float y, float z, bool shown)
    {
        using var scope = new Scope(installed: true);
        Assert.Equal(300f, scope.Radar.distanceToDisplayIndicator);
        Assert.True(scope.Radar.indicatorParent!.SceneObject.ActiveSelf);
        // Only x and z count towards the distance: (0, 2000, 50) is 50 away and shown, while 300
        // is already outside. (0, 80, 0) has a flat distance of 0, so there is no direction to
        // scale, and the marker's position must still be a number.
        scope.Enemies(new Vector3(x, y, z));
        Assert.Equal(shown ? 1 : 0, scope.Radar.indicatorsUsed);
        Assert.Equal(shown, scope.Shown(0));
        Assert.False(float.IsNaN(scope.Marker(0).X));
    }

    [Fact]
    public void Markers_give_bearings_from_the_heading_and_the_three_earliest_take_them()
    {
        using var scope = new Scope(installed: true);
        // The list order picks the three markers, not the distance: the fourth enemy is the
        // nearest at 50 and still gets none.
        scope.Enemies(new Vector3(0f, 0f, -100f), new Vector3(100f, 0f, 0f), new Vector3(0f, 0f, 100f), new Vector3(-50f, 0f, 0f));
        Assert.Equal(3, scope.Radar.indicatorsUsed);
        var near = new Vector3Comparer(1e-4f);
        // Markers sit on a ring of radius 0.71 whatever the distance, so an enemy 100 behind the
        // bike lands at z -0.71.
        Assert.Equal(new Vector3(0f, 0f, -0.71f), scope.Marker(0), near);
        Assert.Equal(new Vector3(0.71f, 0f, 0f), scope.Marker(1), near);
        Assert.Equal(new Vector3(0f, 0f, 0.71f), scope.Marker(2), near);

        // Turned right a quarter, the enemy to the east is dead ahead.
        scope.Bike.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        scope.World.Run(1);
        Assert.Equal(new Vector3(0f, 0f, 0.71f), scope.Marker(1), near);
        Assert.Equal(new Vector3(-0.71f, 0f, 0f), scope.Marker(2), near);

        // Pitch and lean do not swing the bearings.
        scope.Bike.Transform.LocalEulerAngles = new Vector3(35f, 90f, -25f);
        scope.World.Run(1);
        Assert.Equal(new Vector3(0f, 0f, 0.71f), scope.Marker(1), near);

        // Going from four enemies to one must also switch off the two markers left over from the
        // previous frame.
        scope.Enemies(new Vector3(0f, 0f, 10f));
        Assert.True(scope.Shown(0));
        Assert.False(scope.Shown(1));
        Assert.False(scope.Shown(2));
    }
}
