using Nerith.Engine.Core;

namespace Nerith.Game.Items;

/// <summary>A control's action that hides a piece of the interface; the piece starts hidden.</summary>
public sealed class CloseThis : Behaviour
{
    public SceneObject? thingToClose;

    protected override void OnCreate() => Close();

    public void Close() => thingToClose?.SetActive(false);
}
