/*
 * Checks how positions map to radiation zones, from both sides. CheckZone samples the zone over
 * the player at intervals, while ZoneManager answers direct questions: whether a point is in a
 * zone, whether the ground there is usable, and where something may spawn. The sampler tests use
 * the world as constructed, since CheckZone works without Init. The ZoneManager tests call Init
 * first and then query it without running any time.
 */
using System.Numerics;
using Nerith.Game.Tests.Items;
using Nerith.Game.World;

namespace Nerith.Game.Tests.Survival;

/// <summary>
/// Building a SurvivalWorld resets static state, so these tests share a collection with the other
/// users of it.
/// </summary>
[Collection("Director")]
public class ZoneTests
{
    /// <summary>
    /// Zone 3 ends at x = 100, so 150 has no volume over it. At OddTagX there is a volume, but its
    /// tag names no zone, and the result is the same worst case of 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(20f, 1)]    // under zones 1, 2 and 3: the lowest wins
    [InlineData(45f, 2)]
    [InlineData(80f, 3)]
    [InlineData(150f, 3)]   // under no volume: the outside is the worst
    [InlineData(SurvivalWorld.OddTagX, 3)]
    public void A_sampler_reports_the_lowest_zone_over_it_and_the_worst_where_none_is(float x, int zone)
    {
        var world = new SurvivalWorld(playerX: x);
        world.Frames(1);
        Assert.Equal(zone, world.PlayerZone.Zone);
    }

    [Fact]
    public void A_sampler_with_a_lower_worst_case_reports_that_outside_every_volume()
    {
        var world = new SurvivalWorld();
        // Set after the first look, which found zone 0, so the new limit shows at the look that
        // MovePlayer waits for.
        world.PlayerZone.maxRadiation = 2;
        world.MovePlayer(150f);
        Assert.Equal(2, world.PlayerZone.Zone);
    }

    [Fact]
    public void The_zone_is_sampled_at_once_and_then_only_every_half_second()
    {
        var world = new SurvivalWorld(playerX: 0f);
        // No frame has run yet, so this value comes from the look taken when the sampler started.
        Assert.Equal(0, world.PlayerZone.Zone);
        world.Frames(1);
        world.Player.Transform.Position = new Vector3(SurvivalWorld.InZone[2], 1f, 0f);
        // The move is not seen before the half second is up: still 0 after 0.4 s, then 2 at 0.5 s.
        // The second move repeats this to show that the interval holds after the first look too.
        world.Seconds(0.4f);
        Assert.Equal(0, world.PlayerZone.Zone);
        world.Seconds(0.1f);
        Assert.Equal(2, world.PlayerZone.Zone);
        world.Player.Transform.Position = new Vector3(SurvivalWorld.InZone[1], 1f, 0f);
        world.Seconds(0.45f);
        Assert.Equal(2, world.PlayerZone.Zone);
        world.Seconds(0.05f);
        Assert.Equal(1, world.PlayerZone.Zone);
    }

    [Fact]
    public void Re_enabling_a_sampler_does_not_add_a_second_one()
    {
        var world = new SurvivalWorld();
        world.PlayerZone.Enabled = false;
        world.PlayerZone.Enabled = true;
        world.Frames(1);
        world.Player.Transform.Position = new Vector3(SurvivalWorld.InZone[3], 1f, 0f);
        // A lone sampler is not due again for half a second. An extra one looking in between would
        // already report zone 3.
        world.Seconds(0.4f);
        Assert.Equal(0, world.PlayerZone.Zone);
    }

    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 20f, true)]
    [InlineData(2, 45f, true)]
    [InlineData(2, 20f, false)]   // also inside zone 1
    [InlineData(3, 80f, true)]
    [InlineData(3, 150f, false)]  // no volume at all
    [InlineData(3, SurvivalWorld.OddTagX, false)]
    public void A_position_is_in_a_zone_only_when_no_inner_zone_covers_it(int zone, float x, bool inside)
    {
        var world = new SurvivalWorld().Init();
        // The point lies far below the volumes, which reach down to -100, so the answer has to
        // depend on x and z and not on height.
        Assert.Equal(inside, world.Zones.CheckZoneWithRaycast(zone, new Vector3(x, -500f, 0f)));
    }

    [Fact]
    public void A_tag_that_names_no_zone_is_minus_one_and_logged()
    {
        var world = new SurvivalWorld().Init();
        // Opened after Init, so the count below covers just the two lookups: one line for the
        // unknown tag and none for "Zone2".
        using var log = new LogCapture();
        Assert.Equal(-1, world.Zones.TagToZone("Zone9"));
        Assert.Equal(2, world.Zones.TagToZone("Zone2"));
        Assert.Equal(1, log.Lines.Count(l => l.Message == "Zone does not exist"));
    }

    /// <summary>
    /// Three things make a point valid: something lies below, the first hit is tagged as ground,
    /// and its slope is gentle. The steep and gentle rows place the limit between 30° and 50°.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, true)]
    [InlineData(0f, SurvivalWorld.RockZ, false)]     // the rock is hit first, though ground lies below it
    [InlineData(0f, SurvivalWorld.SteepZ, false)]    // 50° from up
    [InlineData(0f, SurvivalWorld.GentleZ, true)]    // 30° from up
    [InlineData(500f, 0f, false)]                    // nothing below
    public void Only_gentle_ground_that_is_hit_first_is_valid(float x, float z, bool valid)
    {
        var world = new SurvivalWorld().Init();
        Vector3? ground = world.Zones.CheckGroundValid(new Vector3(x, 999f, z));
        Assert.Equal(valid, ground.HasValue);
        // The search goes straight down, so the point found keeps x and z and changes just the
        // height.
        if (ground is Vector3 p) Assert.Equal((x, z), (p.X, p.Z));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Spawn_positions_lie_on_the_ground_of_their_own_zone_ring(int zone)
    {
        var world = new SurvivalWorld().Init();
        // The ring starts where the next smaller square ends. Zone 0 has none inside it and starts
        // at 0.
        float inner = zone == 0 ? 0f : SurvivalWorld.ZoneHalf[zone - 1];
        // Repeated, because a single position could land in the right ring by luck.
        for (int i = 0; i < 20; i++)
        {
            Vector3 p = world.Zones.GetZonePos(zone);
            // The zones are squares, so the larger of |x| and |z| says which ring a point is in:
            // (45, 12) gives 45, between 30 and 60, which is zone 2.
            float ring = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
            Assert.InRange(ring, inner, SurvivalWorld.ZoneHalf[zone]);
            Assert.True(world.Zones.CheckGroundValid(p).HasValue, $"{p} is not valid ground");
        }
    }

    [Fact]
    public void A_zone_without_a_volume_gives_the_origin_with_a_log_line()
    {
        var world = new SurvivalWorld().Init();
        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, world.Zones.GetZonePos(5));
        // The origin is also a real place in zone 0, so the logged error is what tells a failure
        // from a result.
        Assert.Contains(log.Errors, l => l.Message.Contains("zone 5 has no volume", StringComparison.Ordinal));
    }

    [Fact]
    public void Blueprint_positions_lie_in_the_blueprint_area_and_the_zone()
    {
        var world = new SurvivalWorld().Init();
        Vector4 a = SurvivalWorld.BlueprintArea;
        for (int i = 0; i < 20; i++)
        {
            Vector3 p = world.Zones.GetBlueprintZonePos(2);
            // The area lies wholly inside zone 2's ring, so being within it proves the zone as
            // well.
            Assert.InRange(p.X, a.X, a.Z);
            Assert.InRange(p.Z, a.Y, a.W);
        }
    }

    [Fact]
    public void A_zone_the_blueprint_area_misses_logs_the_failure_once_and_gives_the_origin()
    {
        var world = new SurvivalWorld().Init();
        using var log = new LogCapture();
        Assert.Equal(Vector3.Zero, world.Zones.GetBlueprintZonePos(3));
        // The area ends at x = 55 and zone 3 starts at 60, so the zone condition is the one that
        // fails while the other two hold. The failure is logged a single time, however many
        // positions were tried.
        const string line = "Failed to get Blueprint Zone Position BlueprintZone ZoneIsValid: False BlueprintZoneIsValid: True TerrainPosIsValid: True";
        Assert.Equal(1, log.Lines.Count(l => l.Message == line));
    }
}
