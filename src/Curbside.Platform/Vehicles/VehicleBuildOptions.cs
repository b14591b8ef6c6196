using Curbside.Platform.Rendering;

namespace Curbside.Platform.Vehicles;

/// <summary>How <see cref="VehicleBuilder"/> dresses and equips a vehicle; the defaults give a complete, painted car with sounds.</summary>
public sealed record VehicleBuildOptions
{
    public static VehicleBuildOptions Default { get; } = new();

    /// <summary>Body colour; none: the preset's own (see <see cref="VehicleLooks.DefaultPaint"/>).</summary>
    public Color? Paint { get; init; }

    /// <summary>Builds the visible body under the "Body" child; none: <see cref="VehicleLooks.For"/> the preset.</summary>
    public VehicleBodyLook? Look { get; init; }

    /// <summary>Adds <see cref="VehicleAudio"/> with its audio clip template.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Tag of the root object (the game's vehicles are "Player"); none leaves it untagged.</summary>
    public string? Tag { get; init; }
}
