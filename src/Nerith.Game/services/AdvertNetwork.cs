using Nerith.Engine.Core;
using Nerith.Game.Core;

namespace Nerith.Game.Services;

/// <summary>
/// The advertising service, stood in by our own sponsor cards: initialisation that completes off the
/// main thread, rewarded adverts that load after a short delay, and a full-screen card that counts down
/// before its reward. Driven once a frame by <see cref="Tick"/> on unscaled time, so a paused game still
/// loads and counts down.
/// </summary>
public sealed class AdvertNetwork
{
    /// <summary>How long a load takes.</summary>
    public float loadDelay = 1.5f;
    /// <summary>Seconds a card must be watched for its reward.</summary>
    public float watchSeconds = 5f;
    /// <summary>When set, loads fail with this message (no sponsor to show).</summary>
    public string? noFill;
    /// <summary>Deliver "closed" before "reward earned", as some services do.</summary>
    public bool closeBeforeReward;

    readonly List<RewardedAdvert> loading = new(2);
    Runtime? runtime;

    public bool Initialised { get; private set; }
    public bool PauseAppWhileShowing { get; private set; }
    public bool? ChildDirectedTreatment { get; private set; }

    /// <summary>The card that shows an advert; without one, showing fails.</summary>
    public SponsorCard? card;
    public RewardedAdvert? Showing { get; private set; }

    public void SetAppPauseOnShow(bool on) => PauseAppWhileShowing = on;
    public void SetRequestConfiguration(bool? childDirected) => ChildDirectedTreatment = childDirected;

    /// <summary>Completes later, as a remote service does, but through the main loop's queue at the next
    /// frame rather than on a pool thread: whether adverts are ready must not depend on thread timing, or
    /// a recorded run would not play back the same.</summary>
    public void Initialize(Runtime owner, Action onComplete)
    {
        runtime = owner;
        owner.MainLoop.Post(() =>
        {
            Initialised = true;
            onComplete();
        });
    }

    public RewardedAdvert CreateRewardedAd(string unitId) => new(this, unitId);

    internal void BeginLoad(RewardedAdvert advert)
    {
        advert.loadIn = loadDelay;
        if (!loading.Contains(advert)) loading.Add(advert);
    }

    /// <summary>Advances loads by unscaled frame time.</summary>
    public void Tick(float unscaledDt)
    {
        // The card opens on the frame after the show call, as a service's own screen would.
        if (opening is { } advert0)
        {
            opening = null;
            Open(advert0);
        }
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            RewardedAdvert advert = loading[i];
            advert.loadIn -= unscaledDt;
            if (advert.loadIn > 0f) continue;
            loading.RemoveAt(i);
            advert.FinishLoad(!Initialised ? "The advertising service is not initialised" : noFill);
        }
    }

    internal void Present(RewardedAdvert advert)
    {
        if (card == null)
        {
            advert.RaiseFailedToShow("No card to show the advert on");
            return;
        }
        Showing = advert;
        opening = advert;
    }

    RewardedAdvert? opening;

    void Open(RewardedAdvert advert)
    {
        if (PauseAppWhileShowing && runtime != null) GamePause.Hold(runtime, this);
        advert.RaiseOpening();
        card?.Show(this, watchSeconds);
    }

    /// <summary>The card was closed, after <paramref name="watched"/> the whole countdown or before.</summary>
    internal void Dismissed(bool watched)
    {
        RewardedAdvert? advert = Showing;
        Showing = null;
        // Only the card's own hold goes: a pause menu opened meanwhile keeps the game still.
        if (runtime != null) GamePause.Release(runtime, this);
        if (advert == null) return;
        var reward = new AdReward(1, "Energy");
        if (watched && !closeBeforeReward) advert.RaiseReward(reward);
        advert.RaiseClosed();
        if (watched && closeBeforeReward) advert.RaiseReward(reward);
    }
}
