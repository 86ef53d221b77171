using Nerith.Engine.Core;

namespace Nerith.Game.Hud;

/// <summary>Marks the riding HUD's enemy indicator and keeps a reference to the base control set.</summary>
public sealed class EnemyIndicator : Component
{
    public SceneObject? baseUI;
}
