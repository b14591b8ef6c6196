using Curbside.Platform.Hosting;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Scenes.Game;

namespace Curbside.Scenes;

/// <summary>
/// The named layers of the whole run and which of them meet in physics. The boot scene defines them
/// once, before any screen is built: the showroom's stands sit on "Player" as the game's vehicles do,
/// so the layers cannot wait for the game scene.
/// </summary>
internal static class GameLayers
{
    public static void Define(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Layers.Define(VehicleTemplates.PlayerLayer, VehicleTemplates.PlayerLayerName);
        engine.Layers.Define(LevelWorld.TrackLayer, LevelWorld.TrackLayerName);
        engine.Layers.Define(VehicleTemplates.ParkingLayer, VehicleTemplates.ParkingLayerName);
        engine.Layers.Define(PipeSite.CargoLayer, PipeSite.CargoLayerName);
        var physics = engine.Physics;
        // The track volume feels the vehicle only: loose cones and the rest never count as being on it.
        // A bay's volume and the vehicle's parking sensor feel only each other; so do a carried pipe and a drop zone.
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            physics.IgnoreLayerCollision(LevelWorld.TrackLayer, layer, layer != VehicleTemplates.PlayerLayer);
            physics.IgnoreLayerCollision(VehicleTemplates.ParkingLayer, layer, layer != VehicleTemplates.ParkingLayer);
            physics.IgnoreLayerCollision(PipeSite.CargoLayer, layer, layer != PipeSite.CargoLayer);
        }
    }
}
