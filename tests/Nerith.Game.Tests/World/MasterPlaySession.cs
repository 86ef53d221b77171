using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Content.World;

namespace Nerith.Game.Tests.World;

/// <summary>A fresh "Master" past the tutorial for each test that plays it, on a fixed 60 Hz step.</summary>
public abstract class MasterPlaySession : IDisposable
{
    protected readonly Runtime runtime;
    protected readonly HeadlessHost host;
    protected readonly MasterWorld world;
    protected readonly PlayerManager walker;

    protected MasterPlaySession()
    {
        MasterWorldFixture.ResetStatics();
        runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        world = MasterWorldFixture.Create(runtime, tutorialDone: true);
        host = new HeadlessHost(runtime, 1f / 60f);
        host.Run(3);
        walker = world.Player.RequireComponent<PlayerManager>();
    }

    public void Dispose() => world.Managers.SetActive(false);

    /// <summary>Stands the player at a point on the floor, looking at a target.</summary>
    protected void StandAt(Vector3 feet, Vector3 lookAt)
    {
        world.Player.Transform.Position = feet + Vector3.UnitY;
        Vector3 flat = lookAt - feet;
        float yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
        walker.cam!.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        host.Run(2);
    }
}
