using Nerith.Engine.Core;
using Nerith.Game.Content.World;

namespace Nerith.Game.Content;

/// <summary>Everything the game registers on a runtime: its scenes by name and its resources by path.</summary>
public static class GameContent
{
    /// <summary>The scene the program opens when none is asked for.</summary>
    public const string StartScene = MainMenuScene.Name;

    static readonly Dictionary<string, Action<Runtime>> scenes = new()
    {
        [MainMenuScene.Name] = MainMenuScene.Build,
        [DevelopmentScene.Name] = DevelopmentScene.Build,
        [MasterScene.Name] = MasterScene.Build,
        [BikeTestScene.Name] = BikeTestScene.Build,
        [EnemyTestScene.Name] = EnemyTestScene.Build,
        [EnemyFightScene.Name] = EnemyFightScene.Build,
    };

    public static IReadOnlyCollection<string> SceneNames => scenes.Keys;

    public static void Register(Runtime runtime)
    {
        foreach (var (name, build) in scenes) runtime.Scenes.Register(name, build);
        ItemsDataResource.Register(runtime.Resources);
        ItemIcons.Register(runtime.Resources);
        ResourceVisuals.Register(runtime.Resources);
    }
}
