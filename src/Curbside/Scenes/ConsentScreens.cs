/*
 * Builds the two questions the player meets at start-up and hands their buttons to the components
 * that handle the answers. Build makes one canvas holding two sibling subtrees: the Consent
 * holder, run by a UserConsentManager, and the overlay, run by a UserConsent. Nothing is decided
 * here: the code lays out objects, fills in the components' references and subscribes their
 * methods to clicks. Within each subtree the component must exist before its buttons can be wired,
 * which sets the order of the calls.
 */
using System.Numerics;
using Curbside.Ads;
using Curbside.Hosting;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Scenes.Game;

namespace Curbside.Scenes;

/// <summary>
/// Scene 0's consent screens, on a canvas of their own above the global one: the terms panel (Yes or No,
/// with links to the terms of use and the privacy policy in its text) over the start-up background, and on
/// top of it the consent overlay (Ok, No and the privacy policy). Each asks once; the overlay is answered
/// first, then the panel, then the main menu follows.
/// </summary>
internal static class ConsentScreens
{
    public const string OverlayName = "Consent Overlay";
    public const string OkButtonName = "ConsentOkButton";
    public const string NoButtonName = "ConsentNoButton";
    public const string PolicyButtonName = "ConsentPolicyButton";
    public const string TermsPanelName = "Terms Panel";
    public const string TermsTextName = "Terms Text";
    public const string YesButtonName = "TermsYesButton";
    /// <summary>
    /// Differs from NoButtonName because both No buttons exist at once under the same canvas, and a
    /// shared name would make a lookup by name ambiguous.
    /// </summary>
    public const string TermsNoButtonName = "TermsNoButton";

    /// <summary>The link names of the terms panel's text.</summary>
    public const string TermsLink = "terms";
    public const string PrivacyLink = "privacy";

    private static readonly Color Link = Color.FromHex("#6cb4ff");

    public static void Build(Scene scene)
    {
        // Sort order 20 puts this canvas over the global one, which uses 10. Unlike that one, it
        // is not parented to the persistent root.
        var canvas = scene.CreateCanvas("Consent Canvas", sortOrder: 20);
        var root = canvas.GetComponent<RectTransform>()!;

        var holder = root.CreateChild("Consent");
        holder.Stretch();
        var background = holder.CreateChild("Background").Stretch();
        background.AddImage(color: new Color(0.07f, 0.09f, 0.14f));
        GameUi.Label(background, "Title", "Curbside", 96, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(900, 120), GameUi.Ink, bold: true);
        var (terms, yes, no) = TermsPanel(holder);
        var privacy = GameUi.PillButton(holder, "PrivacyButton", "Privacy", GameUi.Neutral, new Vector2(0, 0), new Vector2(180, 70), new Vector2(280, 90));
        // Starts hidden; the manager below receives the object, and nothing in this class shows
        // it.
        privacy.SceneObject.SetActive(false);
        // The address is worked out at each click, whereas the links in the terms text get theirs
        // once, while the panel is built.
        privacy.OnClick.AddPersistentListener(() => privacy.Engine.Application.OpenUrl(UserConsent.PolicyUrl(StudioPrivacyPolicy.Orrin)));
        var manager = holder.SceneObject.AddComponent(new UserConsentManager
        {
            TermsPanel = terms.SceneObject,
            PrivacyButton = privacy.SceneObject,
            Background = background.SceneObject,
        });
        // Wired here and not in TermsPanel, because the manager needs the finished panel first and
        // so does not exist while the panel is being built.
        yes.OnClick.AddPersistentListener(manager.OnClickYes);
        no.OnClick.AddPersistentListener(manager.OnClickNo);

        // Comes last so that the overlay is a later sibling of the Consent holder and lies over
        // it.
        Overlay(root);
    }

    /// <summary>
    /// Returns the buttons unwired, with the panel inactive, for Build to connect.
    /// </summary>
    private static (RectTransform Panel, Button Yes, Button No) TermsPanel(RectTransform parent)
    {
        var panel = parent.CreateChild(TermsPanelName, active: false).Stretch();
        GameUi.Veil(panel, "Veil", 0.4f);
        var card = GameUi.Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1240, 700), GameUi.Card);
        GameUi.Label(card, "Headline", "Terms of use", 68, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1100, 90), GameUi.Ink, bold: true);
        var body = card.CreateChild(TermsTextName).Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(1080, 260));
        var text = body.SceneObject.AddComponent<RichText>();
        text.FontSize = 38;
        text.Color = GameUi.Muted;
        text.Alignment = TextAnchor.UpperCenter;
        text.LineSpacing = 1.15f;
        // Each link tag carries a name that must equal a hyperlinkName in the HrefManager below;
        // sharing the constants keeps the two in step.
        text.Value = $"By playing Curbside you accept its <link={TermsLink}><color={Hex(Link)}>terms of use</color></link>. "
            + $"The test adverts between screens follow our <link={PrivacyLink}><color={Hex(Link)}>privacy policy</color></link>. "
            + "May they be personalised for you?";
        // The terms address comes from the settings, with the default used when none is stored. It
        // is read once, so a later change shows only after the scene is built again.
        var store = parent.Engine.Settings;
        body.SceneObject.AddComponent(new HrefManager
        {
            hyperLinkDetails =
            [
                new HyperLinkDetails { hyperlinkName = TermsLink, hyperlinkURL = store.GetString(StoreKeys.TermsUrl, StoreKeys.DefaultTermsUrl) },
                new HyperLinkDetails { hyperlinkName = PrivacyLink, hyperlinkURL = UserConsent.PolicyUrl(StudioPrivacyPolicy.Orrin) },
            ],
        });
        // No sits left and Yes right, 460 apart and 400 wide, which leaves a gap of 60. The
        // overlay's No and Ok use the same spacing.
        var no = GameUi.PillButton(card, TermsNoButtonName, "No", GameUi.Neutral, new Vector2(0.5f, 0), new Vector2(-230, 110), new Vector2(400, 120), IconKind.Cross);
        var yes = GameUi.PillButton(card, YesButtonName, "Yes", GameUi.Go, new Vector2(0.5f, 0), new Vector2(230, 110), new Vector2(400, 120), IconKind.Check);
        return (panel, yes, no);
    }

    private static void Overlay(RectTransform parent)
    {
        // Active as built, so it asks (or hides itself when answered) as soon as it is enabled.
        var overlay = parent.CreateChild(OverlayName).Stretch();
        GameUi.Veil(overlay, "Veil", 0.7f);
        var card = GameUi.Box(overlay, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1160, 640), GameUi.Card);
        GameUi.Label(card, "Headline", "Adverts in Curbside", 64, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1060, 90), GameUi.Ink, bold: true);
        GameUi.Label(card, "Body", "Curbside shows the game's own test adverts between screens.\nMay it use your data to choose them?", 36, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1060, 130), GameUi.Muted);
        // Created before the buttons, whose listeners are bound to this instance. Its policy is
        // the one the terms link and the Privacy button open, so change all three together.
        var consent = overlay.SceneObject.AddComponent(new UserConsent { Policy = StudioPrivacyPolicy.Orrin });
        var policy = GameUi.PillButton(card, PolicyButtonName, "Privacy policy", GameUi.Accent, new Vector2(0.5f, 0), new Vector2(0, 215), new Vector2(520, 96));
        policy.OnClick.AddPersistentListener(consent.PrivacyPolicy);
        GameUi.PillButton(card, NoButtonName, "No", GameUi.Neutral, new Vector2(0.5f, 0), new Vector2(-230, 80), new Vector2(400, 120), IconKind.Cross).OnClick.AddPersistentListener(consent.No);
        GameUi.PillButton(card, OkButtonName, "Ok", GameUi.Go, new Vector2(0.5f, 0), new Vector2(230, 80), new Vector2(400, 120), IconKind.Check).OnClick.AddPersistentListener(consent.Ok);
    }

    /// <summary>
    /// Formats a colour as #rrggbb for the rich text's colour tag. Alpha is dropped, and the cast
    /// cuts off fractions: a channel of 0.5 gives 127.5, then 127, written 7f. Channels must lie
    /// within 0 to 1, or a pair of digits could grow longer.
    /// </summary>
    private static string Hex(Color c) => FormattableString.Invariant($"#{(int)(c.R * 255):x2}{(int)(c.G * 255):x2}{(int)(c.B * 255):x2}");
}
