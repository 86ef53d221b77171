/*
 * Pins down the static state in Director: what Reset restores, how the pass-through depth depends
 * on the frame rate, and which numbers the enumerations stand for. That state is shared by the
 * whole process, and xUnit runs the classes of one collection in turn, so tests in the "Director"
 * collection do not change it under each other.
 */
using Nerith.Game.Bike;
using Nerith.Game.Core;
using Nerith.Game.Hud;

namespace Nerith.Game.Tests.Core;

[Collection("Director")]
public class DirectorTests
{
    [Fact]
    public void Reset_brings_back_the_program_start_values()
    {
        // These six fields get values that differ from their start values, so the matching asserts
        // pass only if Reset wrote them.
        Director.paused = true;
        Director.crashed = true;
        Director.collisionPassThrough = 2f;
        Director.SimulatorInputType = PlayerManager.InputType.Touch;
        Director.missionState = MissionLogManager.MissionStates.ShootCrystals;
        Director.bikeSetSpeedValue = 99f;

        Director.Reset();

        Assert.False(Director.paused);
        Assert.False(Director.crashed);
        Assert.Equal(4.0f, Director.collisionPassThrough);
        Assert.Equal(PlayerManager.InputType.Keyboard, Director.SimulatorInputType);
        Assert.Equal(MissionLogManager.MissionStates.Dialogue_Start, Director.missionState);
        Assert.Equal(0f, Director.bikeSetSpeedValue);
        Assert.Equal(GameVersion.Current, Director.localVersion);
        Assert.Equal((100, 4, 4, 200f, 190f, 260f), (Director.baseEnergy, Director.totalEnemiesToSpawn, Director.maxEnemiesAtOneTime, Director.enemyHealth, Director.enemyBaseSpeed, Director.enemyMaxSpeed));
        Assert.Equal((0.8f, 1.32f, -0.29f), (Director.playerHeight, Director.playerHeightBike, Director.playerBikeZpos));
    }

    /// <summary>
    /// Depth times frame rate is 120 in both cases, so doubling the rate halves the depth.
    /// </summary>
    [Theory]
    [InlineData(30, 4.0f)]
    [InlineData(60, 2.0f)]
    public void Pass_through_depth_follows_the_frame_rate(int fps, float depth) =>
        Assert.Equal(depth, Director.PassThroughForFrameRate(fps));

    [Fact]
    public void Enumerations_keep_their_stored_values()
    {
        // GetValues sorts by number, so this catches an added or renumbered member but not two
        // names that swapped values.
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<PlayerManager.InputType>().Select(v => (int)v));
        Assert.Equal(36, (int)MissionLogManager.MissionStates.TutorialClose);
        Assert.Equal(19, (int)MissionLogManager.MissionStates.Dialogue_GoToConstructor);
        Assert.Equal((0, 1, 2), ((int)Director.GameScene.Base, (int)Director.GameScene.World, (int)Director.GameScene.MainMenu));
    }
}
