using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>The captions' line, centred above the interaction button, on a dark strip of its own.</summary>
public static class CaptionsLayout
{
    public static SoundCaptions Build(SceneObject parent)
    {
        SceneObject strip = Box(parent, "Captions", Bottom, new Vector2(0f, 270f), new Vector2(900f, 56f));
        Text text = Write(strip, "", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, bold: true);
        SoundCaptions captions = strip.AddComponent<SoundCaptions>();
        captions.caption = text;
        return captions;
    }
}
