using Nerith.Engine.Core;
using Nerith.Engine.Rendering;
using Nerith.Game.Core;

namespace Nerith.Game.Content;

/// <summary>The radar scope and its pips in the palette the player chose: green and red, or blue and orange.</summary>
public sealed class RadarPalette : Behaviour
{
    public SceneObject? scope;
    public Material? scopeUsual, scopeSafe, pipUsual, pipSafe;

    readonly List<MeshRenderer> renderers = new(8);
    long seenVersion = -1;
    bool? shownSafe;
    int shownChildren = -1;

    protected override void Update()
    {
        if (scope == null) return;
        // The pips are made when the radar starts: they are painted as they come.
        int children = scope.Transform.ChildCount;
        long version = GameSettings.ColourBlindPalette.Version(Runtime.Prefs);
        if (version == seenVersion && children == shownChildren) return;
        seenVersion = version;
        bool safe = GameSettings.ColourBlindPalette.Read(Runtime.Prefs);
        if (safe == shownSafe && children == shownChildren) return;
        shownSafe = safe;
        shownChildren = children;
        renderers.Clear();
        scope.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer renderer in renderers)
        {
            bool pip = renderer.SceneObject.Name == "EnemyIndicator";
            Material? chosen = pip ? (safe ? pipSafe : pipUsual) : (safe ? scopeSafe : scopeUsual);
            if (chosen != null) renderer.Material = chosen;
        }
    }
}
