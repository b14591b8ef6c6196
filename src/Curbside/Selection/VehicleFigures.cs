namespace Curbside.Selection;

/// <summary>
/// What one vehicle preset does on the flat, measured on the game's own physics: the speed after a
/// minute of full throttle (km/h), the time from rest to 100 km/h (s), the sideways grip it holds in a
/// steady full-lock turn at 60 km/h (g), and the distance a full brake from 100 km/h takes to stop (m).
/// </summary>
public readonly record struct VehicleFigures(string Preset, float TopSpeedKmh, float ZeroToHundredSeconds, float LateralG, float BrakingFromHundredMetres);
