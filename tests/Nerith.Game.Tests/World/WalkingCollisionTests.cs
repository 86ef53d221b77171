using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Engine.Input;
using Nerith.Engine.Physics;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;

namespace Nerith.Game.Tests.World;

/// <summary>The player on foot in "Master", walking at the parked bike and at the base's furniture with W held.</summary>
[Collection("Director")]
public class WalkingCollisionTests : MasterPlaySession
{
    readonly List<Collider> overlaps = new();


    /// <summary>The solid of that name: the first object so named that carries a box.</summary>
    static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name && t.SceneObject.GetComponent<BoxCollider>() != null) return t.SceneObject;
        foreach (Transform child in t.Children)
            if (Find(child, name) is SceneObject found) return found;
        return null;
    }

    /// <summary>Stands the player some metres off the target, facing it, and walks for two seconds; true if the player's middle never got inside.</summary>
    bool WalkAt(Vector3 target, Func<Vector3, bool> inside, Vector3 from, float distance)
    {
        Vector3 away = Vector3.Normalize(new Vector3(from.X, 0f, from.Z));
        float height = world.Player.Transform.Position.Y;
        world.Player.Transform.Position = new Vector3(target.X, height, target.Z) + away * distance;
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, MathF.Atan2(-away.X, -away.Z) * 180f / MathF.PI, 0f);
        host.Run(10);
        runtime.Input.SetKey(Key.W, true);
        bool kept = true;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            kept &= !inside(world.Player.Transform.Position);
        }
        runtime.Input.SetKey(Key.W, false);
        return kept;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Walking_into_the_parked_bike_stops_at_it(float fromX, float fromZ)
    {
        Transform bike = world.Bike.Transform;
        Assert.Equal(PlayerManager.PlayerState.Walking, walker.curPlayerState);
        bool Inside(Vector3 p)
        {
            Vector3 local = bike.InverseTransformPoint(p);
            return MathF.Abs(local.X) < 0.3f && MathF.Abs(local.Z) < 1.3f;
        }
        // Close enough that the lift's pylons beside the parked bike are not in the way.
        Assert.True(WalkAt(bike.Position, Inside, new Vector3(fromX, 0f, fromZ), 3.5f), "the player walked into the bike");
        Assert.True(Vector3.Distance(world.Player.Transform.Position, bike.Position) < 2.5f, "the player reached the bike");
    }

    [Theory]
    [InlineData("Crate")]
    [InlineData("Drums")]
    [InlineData("Generator Console")]
    [InlineData("Constructor Console")]
    [InlineData("Upgrade Console")]
    [InlineData("Hologram Table")]
    public void Walking_into_the_bases_furniture_stops_at_it(string name)
    {
        SceneObject piece = Find(world.Root.Transform, name) ?? throw new InvalidOperationException($"no '{name}' in Master");
        BoxCollider box = piece.RequireComponent<BoxCollider>();
        bool Inside(Vector3 p)
        {
            overlaps.Clear();
            runtime.Physics.OverlapSphere(p, 0.2f, overlaps, hitTriggers: false);
            return overlaps.Contains(box);
        }
        // From the middle of the hangar, where the player can stand.
        Vector3 from = world.Player.Transform.Position - piece.Transform.Position;
        Assert.True(WalkAt(piece.Transform.Position, Inside, from, 6f), $"the player walked into {name}");
    }

    [Fact]
    public void Riding_leaves_nothing_where_the_bike_was_parked()
    {
        SceneObject block = Find(world.Root.Transform, "ParkedBikeBlock")!;
        Assert.True(block.RequireComponent<BoxCollider>().Enabled);
        walker.curPlayerState = PlayerManager.PlayerState.Mounted;
        host.Run(2);
        Assert.False(block.RequireComponent<BoxCollider>().Enabled);
    }
}
