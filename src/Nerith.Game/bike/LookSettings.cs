using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;

namespace Nerith.Game.Bike;

/// <summary>The player's view as the settings have it: the field of view and the inverted look, followed as they change.</summary>
public sealed class LookSettings : Behaviour
{
    public Camera? view;
    public PlayerManager? player;

    long seenVersion = -1;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Version() != seenVersion) Apply();
    }

    long Version() => Math.Max(GameSettings.FieldOfView.Version(Runtime.Prefs), GameSettings.InvertLook.Version(Runtime.Prefs));

    void Apply()
    {
        seenVersion = Version();
        if (view != null) view.FieldOfView = GameSettings.FieldOfView.Read(Runtime.Prefs);
        if (player != null) player.invertLook = GameSettings.InvertLook.Read(Runtime.Prefs);
    }
}
