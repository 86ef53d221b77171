using Nerith.Engine.Core;

namespace Nerith.Game.Effects;

/// <summary>
/// Fog for one camera only: while this camera draws, the scene's fog is on exactly when this component is
/// enabled; afterwards the scene's own setting comes back.
/// </summary>
public sealed class CameraFog : Behaviour
{
    public bool revertFogState;

    // The render steps come to disabled components too: being disabled is what turns the fog off.
    protected override void OnPreRender()
    {
        revertFogState = Runtime.Render.Fog;
        Runtime.Render.Fog = Enabled;
    }

    protected override void OnPostRender() => Runtime.Render.Fog = revertFogState;
}
