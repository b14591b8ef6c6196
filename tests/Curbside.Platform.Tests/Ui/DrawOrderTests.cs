/*
 * Checks that batching by texture may reorder graphics only where nobody can see it. The tests
 * build a canvas, call PrepareDraw and then read the draw calls it produced, with no actual
 * rendering. The first test spells out the order for three boxes; the second builds sixty cards
 * and checks the rule pair by pair.
 */
using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>The drawing order: hierarchy order where things overlap, grouped by texture where they do not.</summary>
public class DrawOrderTests
{
    /// <summary>
    /// Two separate textures, so a switch between these sprites breaks a run.
    /// </summary>
    private static readonly Sprite One = new(new Texture(8, 8, "one"));
    private static readonly Sprite Two = new(new Texture(8, 8, "two"));

    /// <summary>
    /// A covers 100 to 400 and B 200 to 500 on both axes. At x = 250 C lies over B and has to
    /// follow it. At x = 1200 C touches neither, so it can move up beside A, whose texture it
    /// shares.
    /// </summary>
    [Theory]
    [InlineData(250f, "A B C")]
    [InlineData(1200f, "A C B")]
    public void OverlappingGraphics_KeepHierarchyOrder_OthersAreGroupedByTexture(float cX, string expected)
    {
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            UiHost.Box(canvas.RectTransform, "A", 100, 100, 300, 300).Sprite = One;
            UiHost.Box(canvas.RectTransform, "B", 200, 200, 300, 300).Sprite = Two;
            UiHost.Box(canvas.RectTransform, "C", cX, 250, 300, 300).Sprite = One;
        });
        ui.Ui.PrepareDraw();
        Assert.Equal(expected, string.Join(' ', Names(ui)));
    }

    [Fact]
    public void ManyCards_DrawInAFewTextureRuns_AndEveryOverlapStaysInHierarchyOrder()
    {
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            var view = UiHost.Box(canvas.RectTransform, "View", 1500, 0, 400, 1080);
            view.SceneObject.AddComponent<RectMask>();
            for (var i = 0; i < 60; i++)
            {
                // Every third card goes under the masked view, which brings a second clip into
                // play. Cards of one parent are 140 by 160 on a 150 by 170 grid, so they do not
                // touch each other; overlaps come from a card's own children and from the view.
                var parent = i % 3 == 0 ? view.RectTransform : canvas.RectTransform;
                var card = UiHost.Box(parent, $"Card{i}", i % 10 * 150, i / 10 * 170, 140, 160);
                card.Sprite = One;
                card.RectTransform.CreateChild("Label").Stretch().AddText($"Card {i}", 24);
                UiHost.Box(card.RectTransform, "Icon", 10, 10, 40, 40).Sprite = Two;
                UiHost.Box(card.RectTransform, "Badge", 100, 120, 30, 30);
            }
        });
        ui.Ui.Fonts = FontsWithAtlas();
        ui.Ui.PrepareDraw();
        var calls = ui.Ui.DrawCalls.ToArray();
        // Makes sure the labels really drew from the atlas; otherwise the limit on runs would be
        // met without a third texture.
        Assert.Contains(calls, c => c.MeshBatch.Texture is UiFontAtlas);
        var hierarchy = ui.Ui.DrawItems.Select(i => i.Graphic).ToList();

        var runs = 1;
        for (var i = 1; i < calls.Length; i++)
        {
            // A new run starts when texture or clip differs from the call before. Drawing card by
            // card would need far more than the ten allowed below.
            if (!ReferenceEquals(calls[i].MeshBatch.Texture, calls[i - 1].MeshBatch.Texture) || calls[i].Clip != calls[i - 1].Clip)
            {
                runs++;
            }
        }

        Assert.InRange(runs, 1, 10);
        for (var i = 0; i < calls.Length; i++)
        {
            for (var j = i + 1; j < calls.Length; j++)
            {
                var a = calls[i].Graphic;
                var b = calls[j].Graphic;
                // Pairs sharing a texture are left out, so this check covers only overlaps between
                // different textures.
                if (a != b && Overlap(a.Mesh.Bounds, b.Mesh.Bounds) && !ReferenceEquals(calls[i].MeshBatch.Texture, calls[j].MeshBatch.Texture))
                {
                    Assert.True(hierarchy.IndexOf(a) < hierarchy.IndexOf(b), $"{a.Name} is drawn before {b.Name}, which it lies under in the hierarchy");
                }
            }
        }
    }

    /// <summary>The fixed headless fonts with an atlas, so texts make quads of a third texture.</summary>
    private static UiFonts FontsWithAtlas()
    {
        var font = UiFont.Fixed();
        var atlas = new UiFontAtlas(24, 256, 256);
        for (var c = 33; c < 127; c++)
        {
            // Cells are 16 by 16, sixteen to a row. Character 33 lands at (16, 32) and 126 at
            // (224, 112), inside the 256 by 256 atlas.
            atlas.SetGlyph(c, new AtlasGlyph(new RectangleF(c % 16 * 16, c / 16 * 16, 10, 14), 1, 4));
        }

        font.AddAtlas(atlas);
        return new UiFonts(font, font);
    }

    /// <summary>
    /// Strict comparisons: boxes that only share an edge do not overlap, so their order is free.
    /// </summary>
    private static bool Overlap(RectangleF a, RectangleF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static IEnumerable<string> Names(UiHost ui) => ui.Ui.DrawCalls.ToArray().Select(c => c.Graphic.Name);
}
