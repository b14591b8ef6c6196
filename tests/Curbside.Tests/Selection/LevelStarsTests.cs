/*
 * Seeds the store with best-star counts, goes through the boot scene to the level list, and
 * compares each of the first six cards with the count it should show.
 */
using Curbside.Platform.Rendering;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Selection;
using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>Each level's best stars on its card of the level list.</summary>
public class LevelStarsTests : GameFixture
{
    [Fact]
    public void EachCard_LightsTheLevelsBestStars_AndShowsNoneBeforeAWin()
    {
        Store.SetInt(StoreKeys.BestStarsPrefix + "1", 3);
        Store.SetInt(StoreKeys.BestStarsPrefix + "2", 1);
        Store.SetInt(StoreKeys.BestStarsPrefix + "3", 2);
        // A value out of range (a hand-edited file) shows as many stars as there are, no more.
        Store.SetInt(StoreKeys.BestStarsPrefix + "4", 9);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        Host.Step(2);
        Store.SetInt(StoreKeys.UnlockedModePrefix + "classic", 5);
        Engine.Scenes.LoadScene(GameScenes.LevelSelection);
        Host.Step(3);

        // Levels 1 to 3 show their stored counts and the 9 of level 4 is cut to 3. Levels 5 and 6
        // have nothing stored, so they expect 0 and a hidden backing.
        int[] expected = [3, 1, 2, 3, 0, 0];
        for (var position = 0; position < expected.Length; position++)
        {
            var row = Engine.Scenes.Find("Level " + (position + 1))!.FindChild("Best Stars")!;
            var display = row.GetComponent<LevelStarsDisplay>()!;
            Assert.Equal(expected[position], display.shownStars);
            Assert.Equal(expected[position] > 0, row.FindChild("Backing")!.ActiveSelf);
            // Counts the stars that are both active and in the lit colour, so the number the
            // display reports must match what is drawn.
            var lit = display.stars.Count(s => s.SceneObject.ActiveSelf && s.Color == display.lit);
            Assert.Equal(expected[position], lit);
        }
    }
}
