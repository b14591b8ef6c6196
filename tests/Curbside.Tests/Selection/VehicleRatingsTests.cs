/*
 * Compares the stored rating figures with fresh runs of the simulated vehicles, so a change in a
 * preset's handling fails here until its row is updated. VehicleTrials.Measure supplies the fresh
 * figures and Near judges them. The other tests drive nothing: they check that names resolve to
 * rows and that BarFills turns figures into fills from 0 to 1.
 */
using System.Globalization;
using Curbside.Platform.Vehicles;
using Curbside.Scenes.Game;
using Curbside.Selection;

namespace Curbside.Tests.Selection;

/// <summary>The rating table against the physics it was measured on, and the bars made from it.</summary>
public class VehicleRatingsTests
{
    /// <summary>
    /// Single throws unless each name matches exactly one preset. A preset missing from this list
    /// is not measured here.
    /// </summary>
    public static TheoryData<string> Presets => new() { "Hatchback", "Sports", "SUV", "Truck" };

    [Theory]
    [MemberData(nameof(Presets))]
    public void TheTable_StillMatchesThePhysics_WithinTwoPercent(string name)
    {
        var preset = VehiclePresets.All.Single(p => p.Name == name);
        var table = VehicleRatings.For(name);
        Assert.True(table is not null, $"{name} has no row in the rating table");

        var measured = VehicleTrials.Measure(preset);

        // On a mismatch the message is the row to paste into the table.
        var row = string.Create(CultureInfo.InvariantCulture, $"new(\"{name}\", {measured.TopSpeedKmh:0.0}f, {measured.ZeroToHundredSeconds:0.00}f, {measured.LateralG:0.000}f, {measured.BrakingFromHundredMetres:0.00}f),");
        var t = table.Value;
        Assert.True(Near(t.TopSpeedKmh, measured.TopSpeedKmh) && Near(t.ZeroToHundredSeconds, measured.ZeroToHundredSeconds)
            && Near(t.LateralG, measured.LateralG) && Near(t.BrakingFromHundredMetres, measured.BrakingFromHundredMetres),
            $"the preset's handling changed; measured now: {row}");
    }

    [Fact]
    public void EveryVehicleTheGameCanSpawn_HasARow()
    {
        Assert.All(VehicleTemplates.Presets, p => Assert.NotNull(VehicleRatings.For(p.Name)));
        Assert.Null(VehicleRatings.For("Tractor"));
    }

    /// <summary>
    /// Braking is not linear in distance: the rows fit mean deceleration, where 96.45 m from 100
    /// km/h is 4 m/s² (empty) and 48.225 m is 8 m/s² (half). A time or distance of zero must give
    /// an empty bar, not an infinite one, and NaN must also come out as 0.
    /// </summary>
    [Theory]
    [InlineData(300f, 5f, 1.5f, 20f, 1f, 1f, 1f, 1f)]
    [InlineData(150f, 10f, 1.0f, 48.225f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 100f, 0.5f, 96.45f, 0f, 0.05f, 0f, 0f)]
    [InlineData(400f, 2f, 3f, 10f, 1f, 1f, 1f, 1f)]
    [InlineData(float.NaN, 0f, float.NaN, 0f, 0f, 0f, 0f, 0f)]
    public void TheBars_MapEachFigureOntoItsRange_Clamped(float kmh, float zeroToHundred, float g, float stop, float speed, float acceleration, float grip, float braking)
    {
        var ratings = VehicleRatings.BarFills(new VehicleFigures("Test", kmh, zeroToHundred, g, stop));
        Assert.Equal(speed, ratings.speed, 3);
        Assert.Equal(acceleration, ratings.acceleration, 3);
        Assert.Equal(grip, ratings.suspension, 3);
        Assert.Equal(braking, ratings.braking, 3);
    }

    [Fact]
    public void TheBars_RankTheCatalogueAsItDrives()
    {
        var ratings = VehicleRatings.Measured.ToDictionary(f => f.Preset, VehicleRatings.BarFills);
        // The sports car leads every bar; the truck trails every one.
        for (var bar = 0; bar < 4; bar++)
        {
            Assert.Equal("Sports", ratings.MaxBy(s => s.Value[bar]).Key);
            Assert.Equal("Truck", ratings.MinBy(s => s.Value[bar]).Key);
            Assert.All(ratings.Values, s => Assert.InRange(s[bar], 0.05f, 0.95f));
        }
    }

    /// <summary>
    /// The margin is relative to the table's figure: 200 km/h allows 4 either way. A NaN from a
    /// trial that never reached its goal fails, because comparisons with NaN are false.
    /// </summary>
    private static bool Near(float table, float measured) => MathF.Abs(table - measured) <= 0.02f * MathF.Abs(table);
}
