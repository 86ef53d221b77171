using Nerith.Engine.Core;
using Nerith.Engine.Hosting;
using Nerith.Game.Bike;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;
using Nerith.Game.Items;

namespace Nerith.Game.Tests.World;

/// <summary>
/// One "Master" world, built the way the program loads it and run for its first frames, shared by the
/// tests of a class that only look at it.
/// </summary>
public sealed class MasterWorldFixture : IDisposable
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly MasterWorld World;

    public MasterWorldFixture()
    {
        ResetStatics();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, RethrowErrors = true });
        World = Create(Runtime, tutorialDone: true);
        Host = new HeadlessHost(Runtime, 1f / 60f);
        Host.Run(3);
    }

    /// <summary>Builds "Master" as the program does, for a player who has or has not finished the tutorial.</summary>
    public static MasterWorld Create(Runtime runtime, bool tutorialDone)
    {
        GameContent.Register(runtime);
        runtime.Prefs.SetInt(nameof(SavingManager.Prefs.TutorialCompleted), tutorialDone ? 1 : 0);
        return MasterScene.Create(runtime);
    }

    /// <summary>The process-wide state the world's components read and raise.</summary>
    public static void ResetStatics()
    {
        Director.Reset();
        SavingManager.Reset();
        Nerith.Game.Services.ServerManager.Reset();
        LaunchSettings.Reset();
        InteractionObject.ResetEvents();
        MoveToOrigin.ResetEvents();
        Bike.Bike.ResetEvents();
        ButtonEvents.ResetEvents();
        PlayerTouchInput.ResetEvents();
    }

    // The HUD listens to the process-wide log while enabled; switching the managers off lets it go.
    public void Dispose() => World.Managers.SetActive(false);
}
