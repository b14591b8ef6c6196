/*
 * Checks VehicleExploder, which wrecks a car and later fails the level, and DestroyEffect, which
 * removes an effect after a delay or on a key. Both delays run on scaled time, so the tests set
 * the time scale to 0 in the middle and step on to show that nothing advances. At 60 steps a
 * second, each delay is bracketed by one check just before it ends and one just after.
 */
using System.Numerics;
using Curbside.Platform.Input;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Play;

public class VehicleExploderTests : GameFixture
{
    /// <summary>
    /// Only objects without children are darkened: the door's colour is divided by four, 0.8 to
    /// 0.2, and its alpha goes to 0, while the body keeps its colour because it has children. The
    /// child without a renderer checks that such a leaf is passed over.
    /// </summary>
    [Fact]
    public void MakeObjectDarker_DarkensLeavesOnly()
    {
        SceneObject? parent = null;
        Open(s =>
        {
            parent = s.Create("Body");
            Mesh(parent, new Color(0.9f, 0.9f, 0.9f));
            Mesh(parent.CreateChild("Door"), new Color(0.8f, 0.4f, 0.2f, 1));
            parent.CreateChild("Empty");
        });
        var exploder = parent!.AddComponent<VehicleExploder>();
        exploder.makeObjectDarker(parent);
        var door = parent.FindChild("Door")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color;
        Assert.Equal(0.2f, door.R, 4);
        Assert.Equal(0.1f, door.G, 4);
        Assert.Equal(0.05f, door.B, 4);
        Assert.Equal(0f, door.A);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), parent.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
    }

    [Fact]
    public void Explode_StopsTheCar_LightsTheFire_ThrowsTheWheels_AndFailsOnce3sLater_DelayedByAPause()
    {
        VehicleController? car = null;
        SceneObject? fire = null;
        ZKGameplayManager? game = null;
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = new() { new Level() } });
            var ground = s.Create("Ground");
            // The box is 1 high, so its top lies at y = 0, where the car is placed.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            s.Create("Arr");
            game = s.Create("Gameplay").AddComponent<ZKGameplayManager>();
            car = VehicleBuilder.Create(s, VehiclePresets.Hatchback, Vector3.Zero, 0, new VehicleBuildOptions { Audio = false, Tag = "Player" });
            fire = car.SceneObject.CreateChild("Fire", active: false);
            fire.CreateChild("Flames", active: false);
            car.SceneObject.AddComponent(new VehicleExploder { fireEffect = fire });
        });
        var fails = new FailCounter();
        // The counter has to be attached before the failure is sent, or the event would go
        // elsewhere.
        Curbside.Hosting.GameRuntime.Attach(Engine, fails);
        // Half a second for the components to start and the car to settle before it explodes.
        Host.Step(30);
        var exploder = car!.GetComponent<VehicleExploder>()!;
        exploder.explode();

        Assert.False(car.Enabled);
        Assert.Null(Engine.Scenes.Find("Arr"));
        Assert.True(fire!.FindChild("Flames")!.ActiveSelf);
        // The wheels are cut loose from the car and each gets its own rigidbody, so they move
        // independently of the body.
        Assert.All(car.Wheels, w => Assert.Null(w.Model!.Parent));
        Assert.Equal(4, car.Wheels.Count(w => w.Model!.SceneObject.GetComponent<Rigidbody>() is not null));

        // Three seconds of scaled time: a pause in between holds the failure back.
        Host.Step(60);
        Engine.Time.TimeScale = 0;
        Host.Step(300);
        Engine.Time.TimeScale = 1;
        // Together with the 60 steps before the pause this makes 175, just short of the 180 in
        // three seconds; the next 10 pass it. The 300 steps at time scale 0 count for nothing.
        Host.Step(115);
        Assert.Equal(0, fails.Count);
        Host.Step(10);
        Assert.Equal(1, fails.Count);
        // Five more seconds show that the failure is sent once and does not repeat.
        Host.Step(300);
        Assert.Equal(1, fails.Count);
        Assert.True(game!.timerPaused);
    }

    /// <summary>
    /// The two seconds start when the effect becomes active, not when the component is added. Then
    /// 60 + 55 = 115 steps leave it alive and 10 more pass the 120 that end it.
    /// </summary>
    [Fact]
    public void AnEffect_GoesTwoSecondsOfScaledTimeAfterItIsLit_NotWhileTimeIsStopped()
    {
        SceneObject? effect = null;
        Open(s => effect = s.Create("Flash", active: false));
        effect!.AddComponent<DestroyEffect>();
        Host.Step(300);
        Assert.True(effect.IsAlive);

        effect.SetActive(true);
        Host.Step(60);
        Engine.Time.TimeScale = 0;
        Host.Step(300);
        Assert.True(effect.IsAlive);
        Engine.Time.TimeScale = 1;
        Host.Step(55);
        Assert.True(effect.IsAlive);
        Host.Step(10);
        Assert.False(effect.IsAlive);
    }

    [Theory]
    [InlineData(Key.Z)]
    [InlineData(Key.X)]
    [InlineData(Key.C)]
    public void AnEffect_GoesAtOnceOnItsKeys(Key key)
    {
        SceneObject? effect = null;
        Open(s => effect = s.Create("Flash"));
        effect!.AddComponent<DestroyEffect>();
        // V is the counter-check: a key outside the set must leave the effect alone. Two steps are
        // far too few for the delay to remove it.
        Host.Input.Tap(Key.V);
        Host.Step(2);
        Assert.True(effect.IsAlive);
        Host.Input.Tap(key);
        Host.Step();
        Assert.False(effect.IsAlive);
    }

    /// <summary>
    /// Counts Fail events and ignores the others, so the level's start does not disturb the count.
    /// </summary>
    private sealed class FailCounter : Curbside.Platform.Services.IAnalyticsService
    {
        public int Count { get; private set; }

        public void Initialize()
        {
        }

        public void ProgressionEvent(Curbside.Platform.Services.ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int score = 0)
        {
            if (status == Curbside.Platform.Services.ProgressionStatus.Fail)
            {
                Count++;
            }
        }
    }

    /// <summary>
    /// Each call makes its own material, so darkening the door cannot change the body through a
    /// shared one.
    /// </summary>
    private static void Mesh(SceneObject obj, Color color)
    {
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh("m");
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint", color);
    }
}
