using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Selection;

/// <summary>
/// The showroom in a real window (<c>--scene 2</c>), photographed once the camera has reached the vehicle
/// the player drives: the free hatchback on a fresh install, then the locked sports car.
/// </summary>
public class ShowroomWindowTests
{
    /// <summary>Six seconds: the glide from the entrance is over and the camera circles the vehicle.</summary>
    private const int Frames = 360;

    [DisplayFact]
    public void TheOwnedHatchback_AndTheLockedSportsCar_LookAsTheyShould()
    {
        using var temp = new TempFolder();

        var hatchback = Shot(temp, "hatchback", selected: 0, coins: 0);
        AssertHue(hatchback.Mean(640, 330, 4), "red", c => c.R > 0.35f && c.R > c.G + 0.15f && c.R > c.B + 0.15f, "the hatchback's paint in the middle of the screen");
        AssertHue(hatchback.Mean(760, 613, 3), "green", IsGreen, "the select button");
        AssertHue(hatchback.Mean(184, 652, 2), "green", IsGreen, "the owned badge");
        AssertHue(hatchback.Mean(930, 553, 2), "yellow", IsYellow, "the start of the speed bar");
        AssertHue(hatchback.Mean(1150, 553, 2), "dark", c => PngImage.Luminance(c) < 0.3f, "the speed bar past 171 km/h");
        AssertRoom(hatchback);

        var sports = Shot(temp, "sports", selected: 1, coins: 750);
        AssertHue(sports.Mean(640, 330, 4), "yellow", c => c.R > 0.35f && c.G > 0.25f && c.R > c.B + 0.2f && c.G > c.B + 0.1f, "the sports car's paint in the middle of the screen");
        AssertHue(sports.Mean(760, 613, 3), "gold", c => c.R > 0.8f && c.G > 0.5f && c.B < 0.3f, "the buy button");
        AssertHue(sports.Mean(184, 652, 2), "red", c => c.R > 0.4f && c.R > c.G + 0.25f, "the locked badge");
        AssertHue(sports.Mean(1150, 553, 2), "yellow", IsYellow, "the speed bar at 274 km/h");
        AssertRoom(sports);
    }

    private static bool IsGreen((float R, float G, float B) c) => c.G > 0.4f && c.G > c.R + 0.15f && c.G > c.B + 0.1f;

    private static bool IsYellow((float R, float G, float B) c) => c.R > 0.7f && c.G > 0.5f && c.B < 0.4f;

    /// <summary>A dark hall, not a sky or a field: the floor at the lower left corners and the walls at the upper ones.</summary>
    private static void AssertRoom(PngImage shot)
    {
        foreach (var (x, y) in new[] { (20, 250), (1260, 250), (640, 6) })
        {
            var c = shot.Mean(x, y, 3);
            Assert.True(PngImage.Luminance(c) < 0.45f && c.G < c.B + 0.1f, $"the hall at ({x}, {y}) is {c}");
        }
    }

    private static PngImage Shot(TempFolder temp, string name, int selected, float coins)
    {
        var data = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(data);
        using (var log = new Log(TextWriter.Null))
        using (var store = new FileSettingsStore(Path.Combine(data, "settings.json"), log))
        {
            store.SetInt(StoreKeys.SelectedVehicle, selected);
            store.SetFloat(StoreKeys.Coins, coins);
            store.Flush();
        }

        var png = Path.Combine(temp.Path, name + ".png");
        var run = GameProcess.Run(["--scene", "2", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.StandardError + run.StandardOutput);
        return PngImage.Load(png);
    }

    private static void AssertHue((float R, float G, float B) c, string hue, Func<(float R, float G, float B), bool> test, string what) =>
        Assert.True(test(c), $"{what} should be {hue}, is {c}");
}
