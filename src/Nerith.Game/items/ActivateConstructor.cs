namespace Nerith.Game.Items;

/// <summary>The constructor's prompt: using it opens the constructor's menu.</summary>
public sealed class ActivateConstructor : InteractionObject
{
    public ConstructorManager? constructorManager;

    public override void Activate() => constructorManager?.Activate();

    /// <summary>Lets the prompt be offered again at once.</summary>
    public void Reset()
    {
        disabled = false;
        activated = false;
    }

    public void DisableButton()
    {
        activated = true;
        disabled = true;
    }
}
