using Curbside.Platform.Rendering;

namespace Curbside.Platform.Ui;

/// <summary>
/// One batch of one graphic's quads to draw (see <see cref="UiSystem.DrawCalls"/>): its texture is
/// <c>Graphic.Mesh.Batches[Batch].Texture</c>, and it is clipped to <see cref="Clip"/> when
/// <see cref="Clipped"/>.
/// </summary>
public readonly record struct UiDrawCall(Graphic Graphic, int Batch, RectangleF Clip, bool Clipped)
{
    public UiBatch MeshBatch => Graphic.Mesh.Batches[Batch];
}
