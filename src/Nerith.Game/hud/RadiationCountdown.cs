using System.Collections;
using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Core;
using Nerith.Game.World;

namespace Nerith.Game.Hud;

/// <summary>
/// Says what the radiation is doing to an unshielded player: the seconds left of the countdown in the
/// shields warning while it runs, and, when the player was brought back to base with empty shields (by
/// the countdown, or from the pause menu), a notice of what happened and of the way back from what they
/// hold. The shields lesson has its own notice for that, so this one keeps quiet then.
/// </summary>
public sealed class RadiationCountdown : Behaviour
{
    /// <summary>How long the notice after a reset stays up: long enough to read the way back.</summary>
    public const float NoticeSeconds = 10f;

    public UIManager? ui;
    /// <summary>The seconds left, inside the shields warning.</summary>
    public Text? countdownText;
    /// <summary>Why this countdown is longer or shorter than the usual one, under the warning's text.</summary>
    public Text? reasonText;
    public const string FirstTimeReason = "First time out: 10 extra seconds to get clear.";
    public const string ShortReason = "Shorter: the suit never recovered from the last countdown. Recharge it for the full time.";
    /// <summary>Shown after the countdown sent the player back to base.</summary>
    public SceneObject? resetNotice;
    /// <summary>The notice's title: what the shields are now.</summary>
    public Text? resetNoticeTitle;
    /// <summary>The notice's body: the way back.</summary>
    public Text? resetNoticeBody;
    /// <summary>Says which way back the player has, and charges the shields of one who has none.</summary>
    public BaseRecharge? baseRecharge;

    static readonly WaitSeconds noticeWait = new(NoticeSeconds);
    static readonly string[] seconds = Labels(60);

    bool wasRadiated;
    float lastTimeLeft;
    int shownSecond = -1;
    Action? onCharged, onReturned;

    public const string EmptyTitle = MissionLogManager.ShieldsNoticeTitle, BackTitle = "BACK AT BASE";

    /// <summary>The notice's title for each way back: only empty shields are called so.</summary>
    public static string WayBackTitle(BaseRecharge.WayBack way) =>
        way is BaseRecharge.WayBack.Recharge or BaseRecharge.WayBack.Generator ? EmptyTitle : BackTitle;

    /// <summary>The notice's body for each way back: what the player holds decides what to do next.</summary>
    public static string WayBackText(BaseRecharge.WayBack way) => way switch
    {
        BaseRecharge.WayBack.Recharge => "You were brought back to base with empty shields. Hold the recharge buttons beside the shield bars to charge them from your energy before you head out again.",
        BaseRecharge.WayBack.Generator => "You were brought back to base with empty shields. Turn your crystals into energy at the generator, then hold the recharge buttons beside the shield bars.",
        BaseRecharge.WayBack.Ride => "You were brought back to base. Your bike's shield still holds: mount the bike and collect energy crystals, their shafts of light show where.",
        BaseRecharge.WayBack.Walk => "You were brought back to base. Your bike's shield is empty, your suit's still holds: walk out and collect energy crystals in the safe zone, their shafts of light show where.",
        BaseRecharge.WayBack.TutorialCharge => "You were brought back to base, and the base charged your shields again. Out past the safe zone they drain: keep an eye on them and head back before they run out.",
        _ => "You were brought back to base with no shields and no energy: the base gave your shields an emergency charge. Mount the bike and collect energy crystals, then turn them into energy at the generator.",
    };

    protected override void OnCreate() => resetNotice?.SetActive(false);

    protected override void OnEnable()
    {
        onCharged ??= ShowCharged;
        onReturned ??= ShowResetNotice;
        if (baseRecharge != null) baseRecharge.Charged += onCharged;
        if (ui != null) ui.ReturnedToBase += onReturned;
    }

    protected override void OnDisable()
    {
        if (baseRecharge != null) baseRecharge.Charged -= onCharged;
        if (ui != null) ui.ReturnedToBase -= onReturned;
    }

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
        // After a death in the shields lesson the lesson's own notice says it.
        else if (wasRadiated && lastTimeLeft <= 0f && !Director.isShieldsTutorial) ShowResetNotice();
        wasRadiated = shields.playerRadiated;
    }

    /// <summary>The notice after a return to base, with the way back that fits what the player holds now.</summary>
    public void ShowResetNotice() => ShowResetNotice(baseRecharge?.AfterReturn ?? BaseRecharge.WayBack.Recharge);

    // The base's charge comes a frame or so after the return: the notice then says what it did (unless the
    // shields lesson's notice of a death does).
    void ShowCharged()
    {
        if (!Director.isShieldsTutorial) ShowResetNotice(BaseRecharge.WayBack.EmergencyCharge);
    }

    void ShowResetNotice(BaseRecharge.WayBack way)
    {
        if (resetNotice == null) return;
        resetNotice.SetActive(true);
        // The tutorial charges the shields again at every return, so that is the only way back to tell.
        if (Director.isTutorial) way = BaseRecharge.WayBack.TutorialCharge;
        if (resetNoticeTitle != null) resetNoticeTitle.Value = WayBackTitle(way);
        if (resetNoticeBody != null) resetNoticeBody.Value = WayBackText(way);
        StopRoutine(nameof(HideNoticeLater));
        StartRoutine(HideNoticeLater(), nameof(HideNoticeLater));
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
