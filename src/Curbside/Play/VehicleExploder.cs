using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Play;

/// <summary>
/// Blows the vehicle up: the arrow goes, the controls stop, an explosion throws the car, its fire
/// lights, everything is darkened as if burnt, the wheels fly off as loose bodies, and the level fails
/// three seconds later.
/// </summary>
public class VehicleExploder : Behaviour
{
    /// <summary>An inactive object inside the vehicle whose direct children are the fire effects.</summary>
    public SceneObject? fireEffect;

    public void explode()
    {
        var arrow = Find("Arr");
        if (arrow is not null)
        {
            arrow.SetActive(false);
        }
        else
        {
            Log.Info("Could not find arrow object");
        }

        var controller = GetComponent<VehicleController>();
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        var position = Transform.Position;
        GetComponent<Rigidbody>()?.AddExplosionForce(50000f, position, 50f, 3f, ForceMode.Impulse);
        if (fireEffect is not null)
        {
            foreach (var child in fireEffect.Transform.Children.ToArray())
            {
                child.SceneObject.SetActive(true);
            }
        }

        makeObjectDarker(SceneObject);
        if (controller is not null)
        {
            var centre = new Vector3(position.X, position.Y - 0.5f, position.Z - 1.3f);
            foreach (var wheel in controller.Wheels)
            {
                if (wheel.Model is not { } model)
                {
                    continue;
                }

                model.SetParent(null);
                var body = model.SceneObject.AddComponent<Rigidbody>();
                model.SceneObject.AddComponent<BoxCollider>();
                body.AddExplosionForce(300f, centre, 50f, 3f, ForceMode.Impulse);
            }
        }

        Invoke(nameof(gameOver), 3f);
    }

    /// <summary>Darkens the leaves below <paramref name="obj"/>: a quarter of their colour, alpha 0.</summary>
    public void makeObjectDarker(SceneObject obj)
    {
        if (obj.Transform.ChildCount > 0)
        {
            foreach (var child in obj.Transform.Children.ToArray())
            {
                makeObjectDarker(child.SceneObject);
            }

            return;
        }

        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        foreach (var material in renderer.Materials)
        {
            var c = material.Color;
            material.Color = new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, 0f);
        }
    }

    public void gameOver() => FindObjectOfType<ZKGameplayManager>()?.levelComplete(false, LevelEnd.Exploded);
}
