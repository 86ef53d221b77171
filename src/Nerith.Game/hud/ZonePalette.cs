using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Core;

namespace Nerith.Game.Hud;

/// <summary>
/// The zone colours (the zone badge, the shield bars, the map's zone edges and the summary's) in the
/// palette the player chose: the usual blue, yellow, orange and red, or one whose four colours differ in
/// lightness as well as hue, so they stay apart with any colour vision.
/// </summary>
public sealed class ZonePalette : Behaviour
{
    public static readonly Colour[] Usual =
    [
        new(121f / 255f, 216f / 255f, 1f),
        new(1f, 241f / 255f, 0f),
        new(1f, 106f / 255f, 0f),
        new(1f, 0f, 0f),
    ];

    // Sky blue, yellow, vermilion and reddish purple of the common colour-blind-safe set.
    public static readonly Colour[] Safe =
    [
        new(86f / 255f, 180f / 255f, 233f / 255f),
        new(240f / 255f, 228f / 255f, 66f / 255f),
        new(213f / 255f, 94f / 255f, 0f),
        new(204f / 255f, 121f / 255f, 167f / 255f),
    ];

    public UIManager? ui;
    /// <summary>The map's zone edges and labels, by zone.</summary>
    public Image[] mapEdges = [];
    public Text[] mapLabels = [];

    long seenVersion = -1;
    bool? shownSafe;

    public static Colour[] For(bool safe) => safe ? Safe : Usual;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (GameSettings.ColourBlindPalette.Version(Runtime.Prefs) != seenVersion) Apply();
    }

    void Apply()
    {
        seenVersion = GameSettings.ColourBlindPalette.Version(Runtime.Prefs);
        bool safe = GameSettings.ColourBlindPalette.Read(Runtime.Prefs);
        if (safe == shownSafe || ui == null) return;
        shownSafe = safe;
        Colour[] palette = For(safe);
        // In place: the map and the summary hold this array.
        for (int i = 0; i < ui.zoneColors.Length && i < palette.Length; i++) ui.zoneColors[i] = palette[i];
        for (int i = 0; i < mapEdges.Length && i < palette.Length; i++) mapEdges[i].Colour = palette[i].WithAlpha(mapEdges[i].Colour.a);
        for (int i = 0; i < mapLabels.Length && i < palette.Length; i++) mapLabels[i].Colour = palette[i].WithAlpha(mapLabels[i].Colour.a);
        ui.RepaintZones();
    }
}
