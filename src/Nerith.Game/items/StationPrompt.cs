namespace Nerith.Game.Items;

/// <summary>A base station's prompt, which the station takes away while it is open and gives back when it closes.</summary>
public abstract class StationPrompt : InteractionObject
{
    /// <summary>Lets the prompt be offered again at once.</summary>
    public void Reset()
    {
        disabled = false;
        activated = false;
    }

    /// <summary>Takes the prompt away while the station is open.</summary>
    public virtual void DisableButton()
    {
        activated = true;
        disabled = true;
    }
}
