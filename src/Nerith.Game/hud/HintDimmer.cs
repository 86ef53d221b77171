using Nerith.Engine.Core;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>Dims a key hint while the control it stands for cannot be used (dismounting at speed).</summary>
public sealed class HintDimmer : Behaviour
{
    public const float DimAlpha = 0.35f;

    public Button? button;
    public CanvasGroup? group;

    protected override void LateUpdate()
    {
        if (button == null || group == null) return;
        float alpha = button.IsInteractable ? 1f : DimAlpha;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
