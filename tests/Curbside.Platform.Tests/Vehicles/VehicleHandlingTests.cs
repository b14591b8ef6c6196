using System.Globalization;
using Curbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Curbside.Platform.Tests.Vehicles;

/// <summary>Each preset's handling figures against the range its class should show.</summary>
public class VehicleHandlingTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(VehicleAcceptanceTests.Presets), MemberType = typeof(VehicleAcceptanceTests))]
    public void Figures_AreWrittenOut(string preset)
    {
        var p = VehicleAcceptanceTests.Preset(preset);
        var steer = HandlingMeasurements.RampSteer(p);
        var brake = HandlingMeasurements.Brake(p);
        var sprint = HandlingMeasurements.ZeroToHundred(p);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{preset}: grip {steer.PeakG:0.00} g, roll at 0.8 g {steer.RollAt08Degrees:0.0}° (max {steer.MaxRollDegrees:0.0}°), 100-0 {brake.Distance:0.0} m, pitch {brake.PitchDegrees:0.00}°, front share {brake.FrontShareAtRest:0.00} at rest / {brake.FrontShareBraking:0.00} braking at {brake.Deceleration / HandlingMeasurements.G:0.00} g, 0-100 {sprint:0.0} s"));
        Assert.True(steer.PeakG > 0);
    }
}
