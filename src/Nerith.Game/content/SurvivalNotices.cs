using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;
using Nerith.Game.World;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// What the HUD tells a player the radiation is getting to: the seconds left, in big numbers at the
/// right of the shields warning, and the notice after a reset to base, low on the screen.
/// </summary>
internal static class SurvivalNotices
{
    static readonly Vector2 Size = new(900f, 128f);
    // Room for the way back in three lines.
    static readonly Vector2 NoticeSize = new(900f, 160f);

    public static RadiationCountdown Build(SceneObject parent, UIManager ui)
    {
        SceneObject dialog = ui.shieldsDialogUI ?? throw new InvalidOperationException("the HUD has no shields warning to count down in");
        dialog.RequireComponent<Widget>().SizeDelta = Size;
        // Warnings only tell: a station's menu under one must still take the clicks.
        dialog.RequireComponent<Image>().RaycastTarget = false;
        RadiationCountdown countdown = parent.AddComponent<RadiationCountdown>();
        countdown.ui = ui;
        countdown.countdownText = Write(dialog, "Countdown", "", HudStyle.Heading, HudStyle.Warning, TextAlign.MiddleRight,
            Right, new Vector2(-28f, 0f), new Vector2(130f, 80f), bold: true);
        // Under the warning: why this countdown is longer or shorter than the usual one.
        countdown.reasonText = Write(Box(dialog, "Reason", Bottom, Top, new Vector2(0f, -8f), new Vector2(Size.X, 36f)), "",
            HudStyle.Body - 2f, HudStyle.Warning, TextAlign.UpperCenter, bold: true);

        // Low on the screen: the list of what was lost on the way back takes the top at the same moment.
        SceneObject notice = Panel(parent, "ResetNotice", Bottom, new Vector2(0f, 280f), NoticeSize);
        notice.RequireComponent<Image>().RaycastTarget = false;
        Picture(notice, "Icon", HudIcons.Warning, HudStyle.Warning, Left, new Vector2(26f, 0f), new Vector2(76f, 76f));
        countdown.resetNoticeTitle = Write(notice, "Title", RadiationCountdown.EmptyTitle, HudStyle.Large, HudStyle.Warning, TextAlign.UpperLeft, TopLeft, new Vector2(126f, -18f), new Vector2(740f, 42f), bold: true);
        countdown.resetNoticeBody = Write(notice, "Body", RadiationCountdown.WayBackText(BaseRecharge.WayBack.Recharge),
            HudStyle.Body - 2f, HudStyle.Ink, TextAlign.UpperLeft, TopLeft, new Vector2(126f, -60f), new Vector2(740f, 90f));
        countdown.resetNotice = notice;
        return countdown;
    }
}
