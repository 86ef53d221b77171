using Nerith.Engine.Core;
using Nerith.Engine.UI;
using Nerith.Game.Hud;

namespace Nerith.Game.Services;

/// <summary>
/// The full-screen sponsor card an advert shows: a countdown until the reward is earned, and a close
/// button that is there all along (closing early forgoes the reward). Counts on unscaled time.
/// </summary>
public sealed class SponsorCard : Behaviour
{
    public SceneObject? card;
    public Text? countdownText;
    public Text? closeLabel;

    AdvertNetwork? network;
    float remaining;
    int shownSeconds = -1;

    public bool IsShowing => network != null;
    public bool Watched => IsShowing && remaining <= 0f;

    public void Show(AdvertNetwork owner, float seconds)
    {
        network = owner;
        remaining = seconds;
        shownSeconds = -1;
        card?.SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (network == null || remaining <= 0f) return;
        remaining -= Runtime.Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(remaining, 0f));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        if (countdownText != null) countdownText.Value = seconds > 0 ? "REWARD IN " + HudNumbers.Integer(seconds) : "REWARD EARNED";
        if (closeLabel != null) closeLabel.Value = seconds > 0 ? "SKIP" : "CLOSE";
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (network == null) return;
        AdvertNetwork owner = network;
        bool watched = remaining <= 0f;
        network = null;
        card?.SetActive(false);
        owner.Dismissed(watched);
    }
}
