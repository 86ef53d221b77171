using Nerith.Engine.Core;
using Nerith.Engine.Input;

namespace Nerith.Game.Core;

/// <summary>Development builds only: holding R loads the development scene.</summary>
public sealed class DebugManager : Behaviour
{
    public const string DevelopmentScene = "GameScene";

    protected override void Update()
    {
        if (!Runtime.DevMode || !Runtime.Input.GetKey(Key.R)) return;
        Runtime.Scenes.Load(DevelopmentScene);
    }
}
