using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// Says what the radiation is doing to an unshielded player: the seconds left of the countdown in the
/// shields warning while it runs, and, when it ran out and the player was brought back to base, a short
/// notice of what happened. The shields lesson has its own notice for that, so this one keeps quiet then.
/// </summary>
public sealed class RadiationCountdown : Behaviour
{
    /// <summary>How long the notice after a reset stays up.</summary>
    public const float NoticeSeconds = 5f;

    public UIManager? ui;
    /// <summary>The seconds left, inside the shields warning.</summary>
    public Text? countdownText;
    /// <summary>Why this countdown is longer or shorter than the usual one, under the warning's text.</summary>
    public Text? reasonText;
    public const string FirstTimeReason = "First time out: 10 extra seconds to get clear.";
    public const string ShortReason = "Shorter: the suit never recovered from the last countdown. Recharge it for the full time.";
    /// <summary>Shown after the countdown sent the player back to base.</summary>
    public SceneObject? resetNotice;

    static readonly WaitSeconds noticeWait = new(NoticeSeconds);
    static readonly string[] seconds = Labels(60);

    bool wasRadiated;
    float lastTimeLeft;
    int shownSecond = -1;

    protected override void OnCreate() => resetNotice?.SetActive(false);

    protected override void LateUpdate()
    {
        ShieldManager? shields = ui?.shieldManager;
        if (shields == null) return;
        if (shields.playerRadiated)
        {
            lastTimeLeft = shields.RadiationTimeLeft;
            ShowSeconds(lastTimeLeft);
            // A new countdown takes the last one's notice down.
            if (!wasRadiated)
            {
                resetNotice?.SetActive(false);
                if (reasonText != null) reasonText.Value = Reason(shields);
            }
        }
        else if (wasRadiated && lastTimeLeft <= 0f && !Director.isShieldsTutorial)
        {
            resetNotice?.SetActive(true);
            StopRoutine(nameof(HideNoticeLater));
            StartRoutine(HideNoticeLater(), nameof(HideNoticeLater));
        }
        wasRadiated = shields.playerRadiated;
    }

    /// <summary>The countdown's length is the suit's own; a different one says why.</summary>
    static string Reason(ShieldManager shields)
    {
        if (Director.isShieldsTutorial) return FirstTimeReason;
        // A frame has gone since it started; only a clearly shorter one needs telling.
        return shields.RadiationTimeLeft < shields.radiatedTimer - 0.5f ? ShortReason : "";
    }

    void ShowSeconds(float timeLeft)
    {
        if (countdownText == null) return;
        int second = Math.Clamp((int)MathF.Ceiling(timeLeft), 0, seconds.Length - 1);
        if (second == shownSecond) return;
        shownSecond = second;
        countdownText.Value = seconds[second];
    }

    IEnumerator HideNoticeLater()
    {
        yield return noticeWait;
        resetNotice?.SetActive(false);
    }

    static string[] Labels(int count)
    {
        var labels = new string[count + 1];
        for (int i = 0; i <= count; i++) labels[i] = HudNumbers.Integer(i) + " s";
        return labels;
    }
}
