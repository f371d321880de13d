/*
 * Turns the state of the ads SDK into overlay commands, afresh each frame and with no state of its
 * own. The banner strip is added first and the full-screen card after it, so the card lies over
 * the banner. Rectangles for the window, strip, card and close control come from the SDK's layout,
 * which the SDK also uses to test presses, so what is drawn matches what can be clicked. Other
 * lengths are multiplied by the layout's scale.
 */
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Ads;

/// <summary>
/// Draws the stand-in ads in the system layer, above the game's picture and overlay: the banner strip, and the
/// card of the full-screen ad on screen. Everything is house content (the level picture, the title) and says
/// "Test ad", so nobody mistakes it for a real advertisement.
/// </summary>
public sealed class TestAdDrawer(StandInAdsSdk sdk) : ISystemLayerDrawer
{
    public int Order => 100;

    public void Draw(Engine engine, List<OverlayCommand> into)
    {
        var layout = sdk.Layout;
        if (layout.Width <= 0 || layout.Height <= 0) return;
        if (sdk.DisplayedBanner is not null) DrawBanner(layout, into);
        if (sdk.Showing is { } ad) DrawCard(layout, ad, into);
    }

    private static void DrawBanner(TestAdLayout layout, List<OverlayCommand> into)
    {
        // Positions below count from 0 rather than from the strip's own corner, so they rely on
        // the strip starting at the window's top left.
        var s = layout.Scale;
        var strip = layout.Banner;
        into.Add(new OverlayRect(strip, AdArt.BannerFill));
        into.Add(new OverlayRect(new PixelRect(0f, strip.Height - 2f * s, strip.Width, 2f * s), PanelArt.Accent));
        var pad = 6f * s;
        var pictureHeight = strip.Height - 2f * pad;
        into.Add(new OverlayTexture(new PixelRect(pad, pad, pictureHeight * 16f / 9f, pictureHeight), AdArt.LevelPictureTexture, Color.White));
        // Text starts after the padding, the 16:9 picture and a second padding. A strip 90 high at
        // scale 1 has a picture 78 high and about 138.7 wide, so text begins near 150.7.
        var textX = pad * 2f + pictureHeight * 16f / 9f;
        into.Add(new OverlayLabel(new PixelRect(textX, 0f, 200f * s, strip.Height), AdArt.Title,
            new TextStyle { FontSize = 26f * s, Bold = true, Color = Color.White, Align = TextAlign.MiddleLeft }));
        // The width is chosen so that the tagline ends 150 units before the strip's right edge,
        // clear of the badge, which starts 112 units before it.
        into.Add(new OverlayLabel(new PixelRect(textX + 150f * s, 0f, strip.Width - textX - 300f * s, strip.Height), AdArt.Tagline,
            new TextStyle { FontSize = 19f * s, Color = PanelArt.TextMuted, Align = TextAlign.MiddleLeft }));
        Badge(new PixelRect(strip.Width - 112f * s, (strip.Height - 30f * s) / 2f, 100f * s, 30f * s), s, into);
    }

    private void DrawCard(TestAdLayout layout, AdHandle ad, List<OverlayCommand> into)
    {
        var s = layout.Scale;
        into.Add(new OverlayRect(layout.Window, AdArt.Backdrop));
        var card = layout.Card;
        into.Add(new OverlayRect(card, AdArt.CardFill, 18f * s));
        Badge(new PixelRect(card.X + 20f * s, card.Y + 20f * s, 110f * s, 34f * s), s, into);

        // Any ad that is neither rewarded nor an interstitial is presented as an advertiser's
        // page, here and in the line of text further down.
        var kind = ad switch
        {
            RewardedAd => "Rewarded video",
            InterstitialAd => "Interstitial",
            _ => "Advertiser's page",
        };
        into.Add(new OverlayLabel(new PixelRect(card.X + 142f * s, card.Y + 20f * s, card.Width - 260f * s, 34f * s), kind,
            new TextStyle { FontSize = 20f * s, Color = PanelArt.TextMuted, Align = TextAlign.MiddleLeft }));

        // The close control: a round button with a cross.
        var close = layout.Close;
        // A corner radius of half the width makes the square a disc.
        into.Add(new OverlayRect(close, PanelArt.QuietButton, close.Width / 2f));
        into.Add(new OverlayLabel(close, "\u00D7", new TextStyle { FontSize = 34f * s, Bold = true, Color = Color.White, Align = TextAlign.MiddleCenter }));

        var footer = 150f * s;
        var top = card.Y + 70f * s;
        var maxW = card.Width - 80f * s;
        var maxH = card.Height - 70f * s - footer;
        // Largest 16:9 picture that fits both limits. An 800 by 600 card at scale 1 leaves 720 by
        // 380, so height decides and the picture is about 675.6 by 380. The footer height kept
        // free below it holds the title, the line under it, and the progress bar or closing hint.
        var pictureW = MathF.Min(maxW, maxH * 16f / 9f);
        var pictureH = pictureW * 9f / 16f;
        var picture = new PixelRect(card.X + (card.Width - pictureW) / 2f, top, pictureW, pictureH);
        into.Add(new OverlayTexture(picture, AdArt.LevelPictureTexture, Color.White));

        var textTop = picture.Y + picture.Height + 8f * s;
        into.Add(new OverlayLabel(new PixelRect(card.X, textTop, card.Width, 48f * s), AdArt.Title,
            new TextStyle { FontSize = 40f * s, Bold = true, Color = Color.White, Align = TextAlign.MiddleCenter }));
        var line = ad switch
        {
            RewardedAd rewarded => RewardLine(rewarded),
            InterstitialAd => AdArt.Tagline,
            _ => "The advertiser's page would open here.",
        };
        into.Add(new OverlayLabel(new PixelRect(card.X, textTop + 46f * s, card.Width, 30f * s), line,
            new TextStyle { FontSize = 22f * s, Color = PanelArt.TextMuted, Align = TextAlign.MiddleCenter }));

        if (ad is RewardedAd)
        {
            var bar = new PixelRect(card.X + 40f * s, card.Y + card.Height - 26f * s, card.Width - 80f * s, 8f * s);
            into.Add(new OverlayRect(bar, PanelArt.QuietButton, 4f * s));
            // Share of the countdown that has passed: 2 s left of 5 gives 0.6. The seconds left
            // read 0 once the reward is granted, so the bar then stays full.
            var done = 1f - sdk.RewardSecondsLeft / StandInAdsSdk.RewardSeconds;
            if (done > 0f) into.Add(new OverlayRect(bar with { Width = bar.Width * Math.Clamp(done, 0f, 1f) }, PanelArt.Accent, 4f * s));
        }
        else
        {
            into.Add(new OverlayLabel(new PixelRect(card.X, card.Y + card.Height - 36f * s, card.Width, 24f * s), "Press Esc or \u00D7 to close",
                new TextStyle { FontSize = 18f * s, Color = PanelArt.TextMuted, Align = TextAlign.MiddleCenter }));
        }
    }

    private string RewardLine(RewardedAd ad)
    {
        if (ad.RewardGranted) return "Reward granted. Close the ad to carry on.";
        // Rounded up, so 4.2 s left reads 5 and the text does not show 0 while time remains.
        var left = (int)MathF.Ceiling(sdk.RewardSecondsLeft);
        return $"Reward in {left} s";
    }

    private static void Badge(PixelRect rect, float s, List<OverlayCommand> into)
    {
        into.Add(new OverlayRect(rect, AdArt.BadgeFill, 6f * s));
        into.Add(new OverlayLabel(rect, AdArt.TestAdLabel,
            new TextStyle { FontSize = 19f * s, Bold = true, Color = AdArt.BadgeText, Align = TextAlign.MiddleCenter }));
    }
}
