using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Input;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>The question over a menu: a dimmed cover, the cost in words, the answer that does it (Enter, or the arrows and Enter over the pause menu) and CANCEL.</summary>
internal static class ConfirmPanel
{
    public static ConfirmDialog Build(SceneObject menu, string name)
    {
        ConfirmDialog dialog = menu.AddComponent<ConfirmDialog>();
        SceneObject cover = Group(menu, name);
        // Over the menu: its buttons must neither show through nor take the clicks.
        Picture(cover, null, HudStyle.Dim, takesPointer: true);
        SceneObject panel = Panel(cover, "Panel", Centre, Vector2.Zero, new Vector2(900f, 360f));
        panel.RequireComponent<Image>().Sprite = HudIcons.SolidPanel;
        dialog.title = Write(panel, "Title", "", HudStyle.Heading, HudStyle.Warning, TextAlign.MiddleCenter, Top, new Vector2(0f, -30f), new Vector2(840f, 64f), bold: true);
        dialog.body = Write(panel, "Body", "", HudStyle.Body, HudStyle.Ink, TextAlign.UpperCenter, Top, new Vector2(0f, -110f), new Vector2(800f, 120f));
        Button confirm = MenuButton(panel, "Confirm", "", Bottom, new Vector2(-180f, 36f), new Vector2(320f, 80f), out dialog.confirmLabel);
        dialog.confirmLabel.Colour = HudStyle.Warning;
        confirm.Clicked += dialog.Confirm;
        MenuButton(panel, "Cancel", "CANCEL", Bottom, new Vector2(180f, 36f), new Vector2(320f, 80f), out _).Clicked += dialog.Cancel;
        DialogKey key = cover.AddComponent<DialogKey>();
        key.button = confirm;
        // Over the pause menu the answer key is the menu's: the arrows and Enter (or the stick and A) answer here.
        Navigator(panel).BackKey = Key.None;
        dialog.panel = cover;
        cover.SetActive(false);
        return dialog;
    }
}
