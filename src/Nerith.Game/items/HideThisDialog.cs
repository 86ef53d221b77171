using Nerith.Engine.Core;

namespace Nerith.Game.Items;

/// <summary>A control's action that hides the dialog it sits on.</summary>
public sealed class HideThisDialog : Behaviour
{
    public void HideThis() => SceneObject.SetActive(false);
}
