/*
 * Checks that MoveToOrigin pulls the world back once the player is far from the origin, and tells
 * its listeners by how much. The constructor makes a master object with the player and a landmark
 * as children, so moving the master carries both. The event is static: it is reset before
 * subscribing and again in Dispose, so that listeners don't pile up across tests.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;

namespace Nerith.Game.Tests.Players;

[Collection("Director")]
public class FloatingOriginTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Seed = 1, RethrowErrors = true });
    readonly List<Vector3> shifts = new();
    readonly MoveToOrigin.WorldShift onShift;
    readonly SceneObject master, player, landmark;
    readonly MoveToOrigin origin;

    public FloatingOriginTests()
    {
        MoveToOrigin.ResetEvents();
        onShift = s => shifts.Add(s);
        MoveToOrigin.WorldShiftEvent += onShift;
        master = rt.CreateObject("World");
        // The master starts off the origin, so local and world positions of its children differ
        // and a mix-up of the two would show.
        master.Transform.Position = new Vector3(5f, 0f, -3f);
        player = master.CreateChild("Player");
        landmark = master.CreateChild("Landmark", new Vector3(100f, 20f, 100f));
        origin = rt.CreateObject("Origin").AddComponent<MoveToOrigin>();
        origin.master = master;
        origin.player = player;
    }

    public void Dispose() => MoveToOrigin.ResetEvents();

    /// <summary>
    /// The limit is exclusive: exactly 1000 stays, 1001 shifts.
    /// </summary>
    [Theory]
    [InlineData(999f, false)]
    [InlineData(1000f, false)]
    [InlineData(1001f, true)]
    public void The_world_moves_back_only_past_a_thousand_units(float distance, bool shifts_)
    {
        // A slanted direction makes the length of the whole vector count, not a single axis.
        Vector3 at = Vector3.Normalize(new Vector3(3f, 1f, -2f)) * distance;
        player.Transform.Position = at;
        Vector3 landmarkBefore = landmark.Transform.Position;
        new HeadlessHost(rt).Run(1);

        // After a shift this still holds the distance measured before it, 1001, although the
        // player is back at zero.
        Assert.Equal(distance, origin.distanceFromOrigin, 0.01f);
        if (!shifts_)
        {
            Assert.Empty(shifts);
            Assert.Equal(at, player.Transform.Position);
            return;
        }
        // The whole of the player's position, in the same frame, told to every listener.
        Assert.Equal(new[] { at }, shifts);
        Assert.True(player.Transform.Position.Length() < 1e-3f, $"player at {player.Transform.Position}");
        // The landmark moves by the same offset as the player, so distances within the world stay
        // as they were.
        Assert.True(Vector3.Distance(landmarkBefore - at, landmark.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void After_a_shift_the_next_frame_shifts_nothing()
    {
        player.Transform.Position = new Vector3(1500f, 0f, 0f);
        var host = new HeadlessHost(rt);
        host.Run(1);
        host.Run(5);
        // The first frame made the one shift; the five after it find the player near zero.
        Assert.Single(shifts);
    }
}
