using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.World;

/// <summary>One level on the generator's upgrade page: its cover hides it while locked, its button raises the generator to <see cref="level"/>.</summary>
public sealed class GeneratorUpgradeButton : Component
{
    public enum States { Available = 0, Upgraded = 1, Locked = 2 }

    public SceneObject? cover;
    public Text? label;
    public Button? button;
    /// <summary>The level this button upgrades to.</summary>
    public int level;

    public States State { get; private set; } = States.Locked;

    public void SetState(States state)
    {
        State = state;
        cover?.SetActive(state == States.Locked);
        if (button != null) button.Interactable = state == States.Available;
    }
}
