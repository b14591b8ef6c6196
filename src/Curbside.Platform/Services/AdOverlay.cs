/*
 * Paints the state of a BuiltInAdNetwork and changes nothing in it. The network creates this
 * component on a persistent object when it is first initialised and hands itself over through
 * Network; OnGUI then reads its flags and progress on each call. Presses are not handled here: the
 * network tests them against AdLayout.CloseButton, so the button must be drawn from that same
 * rectangle or the visible one and the one that reacts would part.
 */
using System.Globalization;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Services;

/// <summary>
/// Draws the built-in network's test adverts in the GUI pass, above everything: the banner and, while an
/// advert covers the screen, a dimmed screen with a clearly labelled card and its close button.
/// </summary>
public sealed class AdOverlay : GuiBehaviour
{
    private static readonly GuiStyle BannerStyle = new() { Background = new Color(0.10f, 0.12f, 0.18f, 0.95f), FontSize = 22, Bold = true, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(1f, 0.85f, 0.3f) };
    private static readonly GuiStyle Dim = new() { Background = new Color(0, 0, 0, 0.65f) };
    private static readonly GuiStyle CardStyle = new() { Background = new Color(0.16f, 0.22f, 0.36f, 1f) };
    private static readonly GuiStyle Title = new() { FontSize = 44, Bold = true, Alignment = TextAnchor.MiddleCenter };
    private static readonly GuiStyle Body = new() { FontSize = 24, Alignment = TextAnchor.MiddleCenter, TextColor = new Color(0.85f, 0.9f, 1f) };
    private static readonly GuiStyle Badge = new() { FontSize = 18, Bold = true, Alignment = TextAnchor.UpperLeft, TextColor = new Color(1f, 0.85f, 0.3f) };
    private static readonly GuiStyle CloseStyle = new() { Background = new Color(0.92f, 0.3f, 0.25f, 1f), FontSize = 22, Bold = true, Alignment = TextAnchor.MiddleCenter };
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below CloseStyle, which it
    /// copies.
    /// </summary>
    private static readonly GuiStyle CloseWaiting = CloseStyle with { Background = new Color(0.45f, 0.45f, 0.5f, 1f) };
    private static readonly GuiStyle BarBack = new() { Background = new Color(0.05f, 0.07f, 0.12f, 1f) };
    private static readonly GuiStyle BarFill = new() { Background = new Color(0.3f, 0.85f, 0.5f, 1f) };

    /// <summary>
    /// Entry n is the text for n seconds, 0 to 60, so the countdown picks a ready string instead of
    /// formatting one per draw.
    /// </summary>
    private readonly string[] _seconds = Enumerable.Range(0, 61).Select(s => $"Reward in {s.ToString(CultureInfo.InvariantCulture)} s").ToArray();

    public BuiltInAdNetwork? Network { get; set; }

    protected override void OnGUI()
    {
        var ads = Network;
        if (ads is null)
        {
            return;
        }

        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        if (ads.BannerVisible)
        {
            Gui.Box(AdLayout.Banner(width, height), "TEST ADVERT  ·  Curbside banner", BannerStyle);
        }

        // The banner is handled above this exit because it can be up with no advert covering the
        // screen.
        if (ads.Showing is not { } kind)
        {
            return;
        }

        Gui.Box(new RectangleF(0, 0, width, height), null, Dim);
        var card = AdLayout.Card(width, height);
        Gui.Box(card, null, CardStyle);
        Gui.Label(new RectangleF(card.X + 16, card.Y + 14, card.Width / 2, 30), "TEST ADVERT", Badge);
        var video = kind == AdKind.RewardedVideo;
        Gui.Label(new RectangleF(card.X, card.Y + (card.Height * 0.28f), card.Width, 60), video ? "Rewarded video" : "Interstitial", Title);
        Gui.Label(new RectangleF(card.X, card.Y + (card.Height * 0.45f), card.Width, 40), video ? "Watch to the end to get your reward." : "The game's own test advert. Close it to go on.", Body);
        if (video)
        {
            var bar = new RectangleF(card.X + (card.Width * 0.1f), card.Y + (card.Height * 0.66f), card.Width * 0.8f, 22);
            Gui.Box(bar, null, BarBack);
            Gui.Box(bar with { Width = bar.Width * ads.VideoProgress }, null, BarFill);
            // Rounded up, so 0 appears only at the end: a 5 s video at progress 0.5 has 2.5 s left
            // and shows 3.
            var left = (int)Math.Ceiling(ads.RewardedVideoSeconds * (1 - ads.VideoProgress));
            // The clamp keeps the index inside the 61 texts; a 90 s video reads 60 until about 30
            // s have played.
            Gui.Label(new RectangleF(card.X, bar.YMax + 12, card.Width, 34), _seconds[Math.Clamp(left, 0, 60)], Body);
        }

        // An interstitial's button stays grey until InterstitialCloseDelay has passed; a rewarded
        // video's is red from the start, though closing early forfeits the reward.
        Gui.Box(AdLayout.CloseButton(width, height), "Close", ads.CanClose ? CloseStyle : CloseWaiting);
    }
}
