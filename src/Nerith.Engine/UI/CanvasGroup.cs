using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;

namespace Nerith.Engine.UI;

/// <summary>Fades and locks a whole widget subtree at once (menus fading in, a HUD hidden behind a dialog).</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Multiplies the opacity of everything at and below this object (0..1).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (float.IsFinite(value)) alpha = Math.Clamp(value, 0f, 1f);
            else Log.Warning($"{this}: alpha {value} is not a number; keeping {alpha}");
        }
    }

    /// <summary>False: widgets below still block the pointer but no handler below receives events.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through everything below, as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
