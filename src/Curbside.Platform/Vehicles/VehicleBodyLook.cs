using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// Builds the visible body of a vehicle under <paramref name="body"/> (the root's "Body" child, at the
/// root's origin: the ground under the centre of mass). Only looks: the colliders, wheels and
/// viewpoint are the builder's, so a look can be swapped freely.
/// </summary>
public delegate void VehicleBodyLook(SceneObject body, VehiclePreset preset, Color paint);
