/*
 * Hangs an Ads_Manager on the generator's object, builds a hidden full-screen card for it and adds
 * a pair of switches to a settings panel. Build has to run after the generator's buttonAd and the
 * pause menu with its Panel child are in place, because it reads both. From then on control
 * travels through clicks: the advert button calls the manager, the card's button calls
 * SponsorCard.Close, and the switches call their own ServiceSwitches component.
 */
using System.Numerics;
using Nerith.Engine.Core;
using Nerith.Engine.Maths;
using Nerith.Engine.UI;
using Nerith.Game.Services;
using Nerith.Game.World;
using static Nerith.Game.Content.HudWidgets;

namespace Nerith.Game.Content;

/// <summary>
/// The online services' parts of the world's screen: the advert manager beside the generator, the
/// full-screen sponsor card over everything, and the two service switches (in the pause menu here,
/// and in the title menu's options).
/// </summary>
public static class ServicesLayout
{
    static readonly Colour Sponsor = new(0.02f, 0.05f, 0.08f, 0.97f);
    static readonly Colour Gold = new(1f, 0.8f, 0.25f);

    public static Ads_Manager Build(HudReferences hud, EnergyGeneratorManager generator) =>
        hud.Canvas.SceneObject.Runtime.Build(() =>
        {
            Ads_Manager ads = generator.SceneObject.AddComponent<Ads_Manager>();
            ads.energyGenerator = generator;
            generator.buttonAd!.RequireComponent<Button>().Clicked += ads.ShowRewardedAd;
            ads.network.card = Card(hud.Canvas.SceneObject);
            // The panel is looked up by name, so renaming the pause menu's Panel child makes this
            // line fail with a null reference.
            Switches(hud.UI.pauseMenu!.Transform.Find("Panel")!.SceneObject, HudLayout.PauseServicesTop);
            return ads;
        });

    static SponsorCard Card(SceneObject canvas)
    {
        SceneObject card = Group(canvas, "SponsorCard");
        // Taking the pointer over the whole card keeps clicks from reaching the menus beneath
        // while it is up.
        Picture(card, null, Sponsor, takesPointer: true);
        Write(card, "Kicker", "A WORD FROM OUR SPONSOR", HudStyle.Body, HudStyle.InkDim, TextAlign.MiddleCenter, Top, new Vector2(0f, -120f), new Vector2(1200f, 50f), bold: true);
        Write(card, "Brand", "HALCYON HOVERWORKS", HudStyle.Huge, HudStyle.Accent, TextAlign.MiddleCenter, Centre, new Vector2(0f, 120f), new Vector2(1400f, 140f), bold: true);
        Write(card, "Line", "Ride further. Ride brighter. Shield cells that outlast the storm.", HudStyle.Large, HudStyle.Ink, TextAlign.MiddleCenter, Centre, new Vector2(0f, 0f), new Vector2(1400f, 70f));
        SponsorCard sponsor = card.AddComponent<SponsorCard>();
        sponsor.card = card;
        sponsor.countdownText = Write(card, "Countdown", "", HudStyle.Heading, Gold, TextAlign.MiddleCenter, Centre, new Vector2(0f, -140f), new Vector2(800f, 80f), bold: true);
        Button close = MenuButton(card, "Close", "SKIP", TopRight, new Vector2(-60f, -60f), new Vector2(220f, 84f), out Text label);
        close.Clicked += sponsor.Close;
        sponsor.closeLabel = label;
        // Hidden last, once the component holds its texts and its click handler; it stays out of
        // sight until something activates it.
        card.SetActive(false);
        return sponsor;
    }

    /// <summary>The reporting and advert switches side by side, their tops at <paramref name="top"/> on a settings panel.</summary>
    public static void Switches(SceneObject panel, float top)
    {
        ServiceSwitches switches = panel.AddComponent<ServiceSwitches>();
        // With centres at x −145 and 145 and a width of 270, the buttons span −280 to −10 and 10
        // to 280, leaving 20 between them.
        Vector2 half = new(270f, 58f);
        Button reporting = MenuButton(panel, "ReportingSwitch", "", Top, new Vector2(-145f, top), half, out switches.reportingLabel);
        Button adverts = MenuButton(panel, "AdvertsSwitch", "", Top, new Vector2(145f, top), half, out switches.advertsLabel);
        switches.reportingLabel.FontSize = switches.advertsLabel.FontSize = HudStyle.Body;
        reporting.Clicked += switches.SwitchReporting;
        adverts.Clicked += switches.SwitchAdverts;
    }
}
