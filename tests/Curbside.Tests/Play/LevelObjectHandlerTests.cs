/*
 * Checks that LevelObjectHandler shows or hides its object by whether the selected level is in its
 * list.
 */
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Play;

public class LevelObjectHandlerTests : GameFixture
{
    /// <summary>
    /// The object is active when being listed equals setActiveIfNeeded. With levels 1 and 2 listed,
    /// position 3 hides it for true and shows it for false.
    /// </summary>
    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, true)]
    public void ShowsItsObject_ByTheSelectedLevel(int selected, bool setActiveIfNeeded, bool active)
    {
        // The catalogue selects the highest unlocked level when it starts, so this value becomes
        // the selection.
        Store.SetInt("ZKSWBASE_UNLOCKED_MODE_classic", selected);
        Platform.Scenes.SceneObject? obj = null;
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = Enumerable.Range(0, 10).Select(i => new Level { index = i }).ToList() });
            obj = s.Create("Door");
            obj.AddComponent(new LevelObjectHandler { levels = new() { 1, 2 }, setActiveIfNeeded = setActiveIfNeeded });
        });
        Host.Step();
        Assert.Equal(active, obj!.ActiveSelf);
    }
}
