using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>An unchanged UI does no layout or geometry work again and allocates nothing per frame.</summary>
[Collection(Support.AllocationMeasurement.Name)]
public class UiCostTests
{
    [Fact]
    public void UnchangedUi_RebuildsNoGeometry_AndAllocatesNothingPerFrame()
    {
        var panel = new Sprite(new Texture(32, 32, "panel"), border: new Vector4(8));
        Text label = null!;
        Image bar = null!;
        using var ui = new UiHost(1280, 720, canvas =>
        {
            for (var i = 0; i < 40; i++)
            {
                var row = canvas.CreateChild($"Row{i}").Place(Vector2.Zero, new Vector2(20 + (i % 8 * 230), 20 + (i / 8 * 200)), new Vector2(220, 180), Vector2.Zero);
                row.AddImage(panel);
                row.SceneObject.AddComponent<Button>();
                label = row.CreateChild("Label").Stretch().AddText($"<b>Row</b> {i} with a <link=l{i}>link</link>", 28);
                bar = row.CreateChild("Bar").Place(Vector2.Zero, new Vector2(10, 10), new Vector2(200, 20), Vector2.Zero).AddImage();
                bar.Type = ImageType.Filled;
                bar.FillMethod = FillMethod.Radial360;
                bar.FillAmount = 0.6f;
            }
        });
        ui.Input.MovePointer(100, 100);
        for (var i = 0; i < 5; i++)
        {
            ui.Step();
            ui.Ui.PrepareDraw();
        }

        var builds = label.MeshBuildCount + bar.MeshBuildCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            ui.Step();
            ui.Ui.PrepareDraw();
            _ = ui.Ui.Raycast(new Vector2(640, 360));
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(builds, label.MeshBuildCount + bar.MeshBuildCount);

        // A change rebuilds just what changed.
        bar.FillAmount = 0.25f;
        ui.Ui.PrepareDraw();
        Assert.Equal(builds + 1, label.MeshBuildCount + bar.MeshBuildCount);
    }

    /// <summary>
    /// A panel hidden when the screen is built and first shown later (a HUD's parking progress while
    /// driving): with its meshes prepared as the screen loads, showing and drawing it allocates nothing.
    /// </summary>
    [Fact]
    public void AHiddenPanel_FirstShownAfterItsMeshesWerePrepared_DrawsWithoutAllocating()
    {
        var frame = new Sprite(new Texture(32, 32, "frame"), border: new Vector4(8));
        RectTransform hidden = null!;
        using var ui = new UiHost(1280, 720, canvas =>
        {
            // Plenty already shown, so that the two graphics more fit in the lists the screen has.
            for (var i = 0; i < 40; i++)
            {
                var row = canvas.CreateChild($"Row{i}").Place(Vector2.Zero, new Vector2(20 + (i % 8 * 150), 20 + (i / 8 * 120)), new Vector2(140, 100), Vector2.Zero);
                row.AddImage(frame);
                row.CreateChild("Label").Stretch().AddText($"Row {i}", 20);
            }

            hidden = canvas.CreateChild("Progress").Place(Vector2.Zero, new Vector2(400, 600), new Vector2(480, 90), Vector2.Zero);
            hidden.AddImage(frame);
            hidden.CreateChild("Caption").Stretch().AddText("Parking 3 s", 28);
            hidden.SceneObject.SetActive(false);
        });
        for (var i = 0; i < 3; i++)
        {
            ui.Step();
            ui.Ui.PrepareDraw();
        }

        ui.Ui.PrepareMeshes();
        var before = GC.GetAllocatedBytesForCurrentThread();
        hidden.SceneObject.SetActive(true);
        ui.Step();
        ui.Ui.PrepareDraw();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
