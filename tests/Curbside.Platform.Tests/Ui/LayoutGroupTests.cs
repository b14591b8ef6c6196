/*
 * Builds small hierarchies under layout components and reads back where the children land on the
 * screen. The groups set the children's positions, so the tests give the children at most a size.
 * Changes made after the host is built need a Step before the new layout is read. The window has
 * the reference size, so units equal pixels.
 */
using System.Numerics;
using Curbside.Platform.Ui;

namespace Curbside.Platform.Tests.Ui;

/// <summary>Layout groups and content size fitters.</summary>
public class LayoutGroupTests
{
    [Fact]
    public void VerticalGroup_StacksChildrenFromTheTop_WithSpacing_AndFillsTheWidthWhenAsked()
    {
        RectTransform column = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            column = canvas.CreateChild("Column").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 500), Vector2.Zero);
            var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Padding = new UiPadding(10, 10, 20, 0);
            group.Spacing = 5;
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            for (var i = 0; i < 3; i++)
            {
                column.CreateChild($"Row{i}").SizeDelta = new Vector2(50, 40 + (10 * i));
            }

            // Were this child counted, it would take a place in the column; it is left out of the
            // rows read below.
            column.CreateChild("Ignored").SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        });

        var rows = Enumerable.Range(0, 3).Select(i => column.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!.ScreenBounds).ToArray();
        // The column's top is 100 + 500 = 600, less 20 of padding gives 580. Each next top drops
        // by the row height and the spacing: 580 - 40 - 5 = 535, then 535 - 50 - 5 = 480.
        Assert.Equal(new[] { 580f, 535f, 480f }, rows.Select(r => r.YMax));
        // Padding of 10 on both sides turns the width of 300 into 280, replacing the rows' own 50.
        Assert.All(rows, r => Assert.Equal((110f, 280f), (r.X, r.Width)));

        column.Transform.GetChild(0).SceneObject.SetActive(false);
        ui.Step();
        // An inactive child gives up its place, so the second row moves up to the first one's top.
        Assert.Equal(580, column.Transform.GetChild(1).SceneObject.GetComponent<RectTransform>()!.ScreenBounds.YMax);
    }

    [Fact]
    public void GridGroup_FillsRowsLeftToRight_AndAFitterGrowsTheContentWithIt()
    {
        RectTransform grid = null!;
        using var ui = new UiHost(1920, 1080, canvas =>
        {
            grid = canvas.CreateChild("Grid").Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(330, 0), new Vector2(0, 1));
            var group = grid.SceneObject.AddComponent<GridLayoutGroup>();
            group.CellSize = new Vector2(100, 50);
            group.Spacing = new Vector2(10, 10);
            grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 7; i++)
            {
                grid.CreateChild($"Cell{i}");
            }
        });
        ui.Step();

        // Three cells need 3 x 100 + 2 x 10 = 320 of the 330 width, so seven cells make three rows
        // with two gaps.
        Assert.Equal(50 * 3 + 20, grid.Size.Y);
        var cell4 = grid.Transform.GetChild(4).SceneObject.GetComponent<RectTransform>()!.ScreenBounds;
        // Cell 4 is second in the second row: x is 100 + 10, and its top is one cell and one gap
        // below 1080.
        Assert.Equal((110f, 1080f - 60f), (cell4.X, cell4.YMax));
    }
}
