/*
 * Builds a canvas with one quality button per requested level and reads the image tints to see
 * which button is marked. Row creates the scene, and the tests step a frame before they look at
 * tints or press anything. Presses go straight to the Button component, and their effect is
 * checked in the store, in the graphics settings and in the row.
 */
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;
using Curbside.Tests.Support;
using Curbside.Ui;

namespace Curbside.Tests.Ui;

/// <summary>A row of quality buttons marks the stored level and a press stores and applies its own.</summary>
public class QualityButtonHandlerTests : GameFixture
{
    /// <summary>
    /// Differs from the white of unmarked buttons, so comparing tints tells the two states apart.
    /// </summary>
    private static readonly Color Lit = new(1f, 0.5f, 0f);

    [Fact]
    public void OnAFreshInstall_TheButtonOfLevelTwoIsLit()
    {
        var row = Row(0, 1, 2, 3);
        Host.Step();
        Assert.Equal([Color.White, Color.White, Lit, Color.White], Tints(row));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void APress_StoresAndAppliesItsLevel_AndTheLightMovesToIt_InTheNextFrame(int level)
    {
        var row = Row(0, 1, 2, 3, 4, 5);
        Host.Step();

        row[level].GetComponent<Button>()!.Press();

        // The fallback of −1 is no tested level, so a missing write cannot pass for a stored 0.
        Assert.Equal(level, Store.GetInt(StoreKeys.GameQuality, -1));
        Assert.Equal(level, Engine.Graphics.Quality.LevelIndex);
        Assert.Equal(Engine.Graphics.Quality.Levels[level], Engine.Graphics.Quality.Applied);
        Host.Step();
        var expected = Enumerable.Range(0, 6).Select(i => i == level ? Lit : Color.White);
        Assert.Equal(expected, Tints(row));
    }

    [Fact]
    public void DisabledAndEnabledAgain_APressStoresOnce_AndADisabledButtonDoesNothing()
    {
        var row = Row(4);
        Host.Step();
        var handler = row[0].GetComponent<QualityButtonHandler>()!;
        var button = row[0].GetComponent<Button>()!;
        // Disabling the handler, not the button, must take its listener away; enabling must add
        // exactly one back, or a press would store twice.
        handler.Enabled = false;
        Assert.Equal(0, button.OnClick.ListenerCount);
        button.Press();
        Assert.Equal(StoreKeys.DefaultQuality, UserStatsManger.qualityLevel);

        handler.Enabled = true;
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.Press();
        Assert.Equal(4, UserStatsManger.qualityLevel);
    }

    /// <summary>
    /// Objects are returned in the order of the levels given, so row[level] finds the right button
    /// only when the levels run 0, 1, 2 and so on.
    /// </summary>
    private List<SceneObject> Row(params int[] levels)
    {
        var row = new List<SceneObject>();
        Open(s =>
        {
            var canvas = s.CreateCanvas("Canvas");
            foreach (var level in levels)
            {
                var rt = canvas.CreateChild("Quality " + level);
                rt.AddImage();
                rt.SceneObject.AddComponent<Button>();
                rt.SceneObject.AddComponent(new QualityButtonHandler { level = level, selectedColor = Lit });
                row.Add(rt.SceneObject);
            }
        });
        return row;
    }

    private static List<Color> Tints(List<SceneObject> row) => row.ConvertAll(b => b.GetComponent<Image>()!.Color);
}
