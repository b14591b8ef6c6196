using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>The tints of a colour-tint transition, by state, and how fast they fade.</summary>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Disabled,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The sprites of a sprite-swap transition, by state (null: the image's own sprite).</summary>
public readonly record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled);

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,

    /// <summary>Its target graphic is tinted by the state's colour (<see cref="Selectable.Colors"/>).</summary>
    ColorTint,

    /// <summary>Its target image shows the state's sprite (<see cref="Selectable.SpriteState"/>).</summary>
    SpriteSwap,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
