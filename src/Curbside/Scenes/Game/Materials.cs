/*
 * Supplies the surfaces of the game scene as shared materials, plus plain colours for parked cars.
 * Each material method passes a key and a factory to Get, which asks the content cache for the
 * entry, so callers using the same cache and key share one material. Changing a returned material
 * therefore changes it for everything that wears it; to alter one object, give its renderer
 * another material, as PipeSite does with the closed bay. The bay and arrow methods also take a
 * palette and keep a separate entry for each look.
 */
using System.Numerics;
using Curbside.Platform.Content;
using Curbside.Platform.Rendering;

namespace Curbside.Scenes.Game;

/// <summary>The game scene's materials, made once per run through the content cache.</summary>
internal static class Materials
{
    /// <summary>
    /// ParkedPaint indexes this array with the whole part of |seed * 7.3|, modulo its length, so
    /// order and count both decide which car gets which paint. With seven entries, a seed of 4
    /// gives 29.2, then 29 % 7 = 1, the off-white; -4 gives the same. The array must not be empty,
    /// or the modulo divides by zero.
    /// </summary>
    private static readonly Color[] ParkedPaints =
    [
        Color.FromHex("#8a9096"), Color.FromHex("#f0f0ea"), Color.FromHex("#2b4c7e"), Color.FromHex("#7e2b2b"),
        Color.FromHex("#1f2326"), Color.FromHex("#c9b27a"), Color.FromHex("#4f6b45"),
    ];

    public static Material Road(ContentCache c) => Get(c, "road", () => new Material("Road", Color.White) { MainTexture = ContentKit.RoadWithMarkings(c), Smoothness = 0.1f });

    public static Material Lot(ContentCache c) => Get(c, "lot", () => new Material("Lot", Color.White) { MainTexture = ContentKit.Asphalt(c, seed: 3), Smoothness = 0.1f });

    public static Material Kerb(ContentCache c) => Get(c, "kerb", () => new Material("Kerb", Color.FromHex("#b9b4a8")) { Smoothness = 0.15f });

    public static Material Grass(ContentCache c) => Get(c, "grass", () => new Material("Grass", Color.White) { MainTexture = ContentKit.Grass(c), TextureScale = new Vector2(80, 80) });

    public static Material Concrete(ContentCache c) => Get(c, "concrete", () => new Material("Concrete", Color.White) { MainTexture = ContentKit.Concrete(c) });

    /// <summary>
    /// Has no brick texture of its own: it takes the concrete one with seed 5 and relies on the
    /// red-brown colour to look different from Concrete.
    /// </summary>
    public static Material Brick(ContentCache c) => Get(c, "brick", () => new Material("Brick", Color.FromHex("#9c5a44")) { MainTexture = ContentKit.Concrete(c, seed: 5), Smoothness = 0.1f });

    public static Material Cone(ContentCache c) => Get(c, "cone", () => new Material("Cone", Color.FromHex("#ff6a1a")) { Smoothness = 0.3f });

    /// <summary>
    /// Slightly off-white and lit. PipeSite also paints its loading lanes with it, so a change here
    /// shows there too.
    /// </summary>
    public static Material White(ContentCache c) => Get(c, "white", () => new Material("White", Color.FromHex("#f4f4f0")) { Smoothness = 0.3f });

    public static Material BarrierRed(ContentCache c) => Get(c, "barrier red", () => new Material("Barrier red", Color.FromHex("#d22b2b")) { Smoothness = 0.25f });

    public static Material BollardYellow(ContentCache c) => Get(c, "bollard", () => new Material("Bollard", Color.FromHex("#f2c230")) { Smoothness = 0.4f });

    public static Material Checker(ContentCache c) => Get(c, "checker", () => new Material("Checkpoint banner", Color.White, MaterialKind.Unlit) { MainTexture = ContentKit.Checker(c, 128, 4), TextureScale = new Vector2(10, 1) });

    /// <summary>The colour-blind palette's bay lines: a clear blue, which red-green colour-blind players tell from grass, kerbs and the greyed bay.</summary>
    public static readonly Color ColourBlindBayPaint = Color.FromHex("#3d9cff");

    /// <summary>The colour-blind palette's arrow: near white with a blue glow, in the bay's colours rather than a green to read against the grass.</summary>
    public static readonly Color ColourBlindArrow = Color.FromHex("#eef4ff");

    /// <summary>The bay's lines: yellow, or blue in the colour-blind palette (<see cref="Progression.AssistSettings.BayPalette"/>).</summary>
    public static Material BayPaint(ContentCache c, int palette = 0) => palette == Progression.AssistSettings.ColourBlindPalette
        ? Get(c, "bay paint colour-blind", () => new Material("Bay paint", ColourBlindBayPaint, MaterialKind.Unlit))
        : Get(c, "bay paint", () => new Material("Bay paint", Textures.PaintYellow, MaterialKind.Unlit));

    /// <summary>
    /// Any palette value other than the colour-blind one falls back to yellow. The fourth colour
    /// component is the opacity, about 0.3 in both looks, which is why the kind is Transparent.
    /// </summary>
    public static Material BayGlow(ContentCache c, int palette = 0) => palette == Progression.AssistSettings.ColourBlindPalette
        ? Get(c, "bay glow colour-blind", () => new Material("Bay glow", new Color(0.35f, 0.68f, 1f, 0.30f), MaterialKind.Transparent))
        : Get(c, "bay glow", () => new Material("Bay glow", new Color(1f, 0.82f, 0.2f, 0.28f), MaterialKind.Transparent));

    /// <summary>
    /// The emission is a darker shade of each look's own hue, so a new base colour needs a matching
    /// emission.
    /// </summary>
    public static Material Arrow(ContentCache c, int palette = 0) => palette == Progression.AssistSettings.ColourBlindPalette
        ? Get(c, "arrow colour-blind", () => new Material("Arrow", ColourBlindArrow) { Emission = new Color(0.16f, 0.34f, 0.62f), Smoothness = 0.6f })
        : Get(c, "arrow", () => new Material("Arrow", Color.FromHex("#39e07a")) { Emission = new Color(0.12f, 0.45f, 0.22f), Smoothness = 0.6f });

    /// <summary>
    /// Drawn as a flat near-black, unlit and not blended, unlike BayGlow.
    /// </summary>
    public static Material ContactShadow(ContentCache c) => Get(c, "contact shadow", () => new Material("Contact shadow", new Color(0.07f, 0.07f, 0.08f), MaterialKind.Unlit));

    public static Material Tyre(ContentCache c) => Get(c, "parked tyre", () => new Material("Tyre", new Color(0.09f, 0.09f, 0.10f)) { Smoothness = 0.05f });

    public static Material Rim(ContentCache c) => Get(c, "parked rim", () => new Material("Rim", new Color(0.78f, 0.79f, 0.80f)) { Smoothness = 0.8f });

    public static Material Bark(ContentCache c) => Get(c, "bark", () => new Material("Bark", Color.FromHex("#6b4a2f")) { Smoothness = 0.05f });

    /// <summary>Three greens, so a row of trees is not one colour.</summary>
    public static Material Leaves(ContentCache c, int kind) => Get(c, "leaves " + kind, () => new Material("Leaves", kind switch
    {
        0 => Color.FromHex("#2f6b3a"),
        1 => Color.FromHex("#4f8f3a"),
        _ => Color.FromHex("#6a9c3c"),
    })
    { Smoothness = 0.1f });

    /// <summary>A parked car's paint, picked from a few sober colours by where it stands.</summary>
    public static Color ParkedPaint(float seed) => ParkedPaints[(int)MathF.Abs(seed * 7.3f) % ParkedPaints.Length];

    /// <summary>
    /// The prefix keeps these keys apart from PipeSite's "material:pipes " ones: "road" is stored
    /// as "material:game road". Whatever changes a material's look must be part of its key, as the
    /// number is in "leaves 1", because a key already cached returns the existing material and
    /// ignores the new factory.
    /// </summary>
    private static Material Get(ContentCache c, string key, Func<Material> create) => c.GetOrCreate("material:game " + key, create);
}
