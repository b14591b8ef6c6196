using Curbside.Platform.Scenes;

namespace Curbside.Platform.Ui;

/// <summary>
/// Clips everything below its object to its rectangle: drawing is cut at the edges (a scissor
/// rectangle on the screen) and the pointer cannot hit a clipped-away part. A turned mask clips to
/// the screen-aligned box around it. Masks inside masks clip to the overlap of both.
/// The mask's own graphic, if it has one, is not clipped by it.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>Extra room around the rectangle, in screen pixels (negative: clip inside it).</summary>
    public float Padding { get; set; }
}
