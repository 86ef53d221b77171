using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Game.Effects;

/// <summary>Switches a tutorial marker off for good once the tutorial is over, or was over at launch.</summary>
public sealed class TutorialOnly : Behaviour
{
    public Behaviour? marker;

    protected override void Update()
    {
        if (Director.isTutorial) return;
        if (marker != null) marker.Enabled = false;
        Enabled = false;
    }
}
