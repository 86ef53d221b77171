using BenchmarkDotNet.Attributes;
using Nerith.Engine.Core;
using Nerith.Game.Content;
using Nerith.Game.Content.World;
using Nerith.Game.Core;

namespace Nerith.Bench;

/// <summary>
/// The way into the game, headless: building the title menu (its planet patch, the base, the canvas),
/// and building "Master" from the menu's start once the planet's heights were sampled behind the menu.
/// The window's own figures (first drawn frames, the effects pass) come from the program's --fps-report.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MenuBenchmarks
{
    static Runtime NewRuntime()
    {
        Director.Reset();
        LaunchSettings.Reset();
        DontDestroy.ResetInstance();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        GameContent.Register(runtime);
        return runtime;
    }

    [GlobalSetup(Target = nameof(StartToWorld))]
    public void SampleThePlanet() => PlanetSample.Get();

    [Benchmark]
    public int BuildMenu()
    {
        Runtime runtime = NewRuntime();
        runtime.Scenes.LoadNow(MainMenuScene.Name);
        runtime.Step(1f / 60f);
        return runtime.Objects.Count;
    }

    [Benchmark]
    public int StartToWorld()
    {
        Runtime runtime = NewRuntime();
        runtime.Scenes.LoadNow(MasterScene.Name);
        runtime.Step(1f / 60f);
        int count = runtime.Objects.Count;
        // The HUD listens to the process-wide log; let this world go.
        runtime.FindWithTag(MasterScene.ManagersTag)!.SetActive(false);
        return count;
    }
}
