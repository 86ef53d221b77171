using Nerith.Engine.Core;
using Nerith.Engine.Diagnostics;
using Nerith.Engine.UI;

namespace Nerith.Game.Hud;

/// <summary>A titled fill bar: how far a hold-to-use action has come.</summary>
public sealed class UIProgressBar : Component
{
    public Image? progressFill;
    public Text? title;

    bool reportedBadRange;

    public void Init(string textVal)
    {
        if (title != null) title.Value = textVal;
        if (progressFill != null) progressFill.FillAmount = 0f;
        reportedBadRange = false;
    }

    public void SetProgress(float curVal, float maxVal)
    {
        if (progressFill == null) return;
        if (maxVal > 0f && float.IsFinite(maxVal) && float.IsFinite(curVal))
        {
            progressFill.FillAmount = curVal / maxVal;
            return;
        }
        // Called every frame of a hold: say it once, and show an empty bar rather than garbage.
        if (!reportedBadRange) Log.Warning($"{this}: progress {curVal} of {maxVal} cannot be shown; showing an empty bar");
        reportedBadRange = true;
        progressFill.FillAmount = 0f;
    }
}
