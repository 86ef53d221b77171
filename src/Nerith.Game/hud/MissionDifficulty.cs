using Nerith.Engine.Core;

namespace Nerith.Game.Hud;

/// <summary>Shows as many difficulty marks as the mission's difficulty.</summary>
public sealed class MissionDifficulty : Behaviour
{
    public SceneObject?[] icons = [];

    public void Setup(int dif)
    {
        for (int i = 0; i < icons.Length; i++) icons[i]?.SetActive(false);
        for (int i = 0; i < dif && i < icons.Length; i++) icons[i]?.SetActive(true);
    }
}
