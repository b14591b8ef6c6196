/*
 * Tests the ramp's cut scene. A vehicle stopping near the ramp's centre is taken over: it is made
 * kinematic, hung under the ramp, its controls are hidden and track checking is paused. After
 * three seconds the screen darkens in steps, the vehicle is set down at the target, and the screen
 * brightens before control returns. Spawn builds ground, deck, track, camera, fade image and ramp,
 * with the car at the centre unless told otherwise, and the tests step frames and watch the fade,
 * the controls and the car.
 */
using System.Numerics;
using Curbside.Driving;
using Curbside.Objectives;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Play;
using Curbside.Tests.Support;

namespace Curbside.Tests.Objectives;

public class RampTriggerTests : GameFixture
{
    /// <summary>
    /// Where the ramp's target stands, high and to the side, so that a car set down there cannot be
    /// mistaken for one left at the ramp.
    /// </summary>
    private static readonly Vector3 Deck = new(20, 6, 0);

    [Fact]
    public void TheCutScene_TenDarkeningAndTenBrighteningSteps_ControlsHiddenUntilItEnds_FiresOnce()
    {
        var ramp = Spawn();
        var contact = -1;
        var alphas = new List<(int Frame, float Alpha)>();
        var controlsBack = -1;
        // Ends when the controls come back; the limit of 400 frames keeps a cut scene that never
        // finishes from hanging the test.
        for (var frame = 0; frame < 400 && controlsBack < 0; frame++)
        {
            Host.Step();
            if (contact < 0 && ramp.Ramp.player is not null)
            {
                // The ramp sets player when it fires, so this frame is the zero point for the
                // timings below.
                contact = frame;
            }

            var alpha = ramp.Fade.Color.A;
            // Compared to two places: 0.1 added nine times and 1 less 0.1 differ in the last bit.
            if (MathF.Round(alpha, 2) != MathF.Round(alphas.Count == 0 ? 0f : alphas[^1].Alpha, 2))
            {
                alphas.Add((frame, alpha));
            }

            // A fade change is required too, so that controls not yet hidden around the contact
            // are not taken for the end.
            if (contact >= 0 && !ramp.Controls.controlsHidden && alphas.Count > 0)
            {
                controlsBack = frame;
            }
            else if (contact >= 0)
            {
                Assert.True(ramp.Controls.controlsHidden);
            }
        }

        Assert.True(contact >= 0, "the ramp never fired");
        // The tenth darkening step (alpha 1) puts the vehicle down and takes the first brightening step at
        // once, so a frame sees nine darker values, then nine lighter ones and the last step just below 0.
        var seen = alphas.Select(a => MathF.Round(a.Alpha, 2)).ToArray();
        // Nine values up to 0.9 and nine down to 0, with 0.9 at index 8; the checks on spacing
        // below rely on that index.
        var expected = new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f };
        Assert.Equal(expected, seen);
        Assert.True(alphas[^1].Alpha <= 0f && alphas[^1].Alpha > -0.01f, $"ends at {alphas[^1].Alpha}");
        Assert.All(alphas.Zip(alphas.Skip(1)).Where((_, i) => i != 8), p => Assert.InRange(p.Second.Frame - p.First.Frame, 2, 4));
        // The screen stays at 0.9 for two steps, since alpha 1 and the first step back fall in one
        // frame: 2 × 3 = 6 frames, give or take one.
        Assert.InRange(alphas[9].Frame - alphas[8].Frame, 5, 7);

        // 3 s to the first step at 60 frames a second, then a step every 0.05 s (three frames).
        Assert.InRange(alphas[0].Frame - contact, 179, 181);
        // First step at 180, tenth at 180 + 9 × 3 = 207, where brightening also begins; its tenth
        // step comes at 207 + 27 = 234.
        Assert.InRange(controlsBack - contact, 232, 236);

        // Done: the same vehicle back on the ramp's centre does not fire it again.
        var car = ramp.Car;
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        // Longer than the 180 frames before the first darkening, so a second cut scene would show
        // in the fade as well as in the log.
        Host.Step(200);
        Assert.Equal(1, Engine.Log.Lines.Count(l => l.Text.StartsWith("Player = ", StringComparison.Ordinal)));
        Assert.Equal(0f, ramp.Fade.Color.A, 2);
    }

    [Fact]
    public void ThePutDown_IsAtNewPositionOneForward_NotCarried_OffTrackCountsAgain_ArtificialForceOn()
    {
        var ramp = Spawn();
        // A few frames are enough for contact; the three-second delay has barely begun, so the car
        // is still being carried.
        Host.Step(5);
        Assert.Same(ramp.Car, ramp.Ramp.player);
        Assert.True(ramp.Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(ramp.Ramp.Transform, ramp.Car.Transform.Parent);
        Assert.True(ramp.Track.paused);
        Assert.True(ramp.Controls.controlsHidden);

        Assert.True(Host.RunUntil(() => ramp.Car.Transform.Parent is null, 400));
        // The put-down and the first brightening step share a frame, so the first alpha seen
        // afterwards is 0.9, not 1.
        Assert.Equal(0.9f, ramp.Fade.Color.A, 3);
        Assert.Null(ramp.Car.Transform.Parent);
        Assert.True(Vector3.Distance(Deck + new Vector3(0, 0, 1), ramp.Car.Transform.Position) < 0.05f, $"{ramp.Car.Transform.Position}");
        Assert.False(ramp.Car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(ramp.Car.GetComponent<TEMP_ArtificialForce>()!.Enabled);
        Assert.False(ramp.Arrow.ActiveSelf);

        Assert.True(Host.RunUntil(() => !ramp.Controls.controlsHidden, 100));
        Assert.False(ramp.Track.paused);
    }

    [Fact]
    public void StoppingMoreThanOneFromTheCentre_InsideTheVolume_DoesNotFire()
    {
        // The volume reaches 2 from the centre, so 1.5 is inside it but beyond the distance of 1
        // at which the ramp fires.
        var ramp = Spawn(new Vector3(1.5f, 0.5f, 0));
        Host.Step(30);
        Assert.Null(ramp.Ramp.player);
        Assert.False(ramp.Controls.controlsHidden);
    }

    [Fact]
    public void ARevive_DuringTheCutScene_PutsDownTheNewVehicle()
    {
        var ramp = Spawn();
        Host.Step(5);
        Assert.Same(ramp.Car, ramp.Ramp.player);

        // As a revive does: the carried vehicle goes, a new one tagged "Player" comes at the checkpoint.
        Engine.Destroy(ramp.Car);
        // Far outside the ramp's volume, so the new car can reach the deck only through the cut
        // scene already running.
        var revived = NewCar(Engine.Scenes.ActiveScene!, new Vector3(-20, 0.5f, 0));
        Host.Step(2);

        Assert.True(Host.RunUntil(() => !ramp.Controls.controlsHidden, 400));
        Assert.Same(revived, ramp.Ramp.player);
        // A wider tolerance than at the put-down itself: by the time the controls return the car
        // has had half a second to settle on the deck.
        Assert.True(Vector3.Distance(Deck + new Vector3(0, 0, 1), revived.Transform.Position) < 0.5f, $"{revived.Transform.Position}");
    }

    private sealed record RampScene(RampTrigger Ramp, SceneObject Car, Image Fade, TQVehicleControl Controls, OnTrackHandler Track, SceneObject Arrow);

    private RampScene Spawn(Vector3? carAt = null)
    {
        RampScene? made = null;
        Open(s =>
        {
            var ground = s.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The top face lies at 0, since the box is 1 high and centred at -0.5.
            ground.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });
            var deck = s.Create("Deck");
            deck.Transform.Position = Deck - new Vector3(0, 0.5f, 0);
            deck.AddComponent(new BoxCollider { Size = new Vector3(10, 0.2f, 10) });

            var track = s.Create("Track");
            // Large enough to hold both ramp and deck, so the car does not leave the track when it
            // is moved.
            track.AddComponent(new BoxCollider { Size = new Vector3(200, 40, 200), IsTrigger = true });
            var handler = track.AddComponent(new OnTrackHandler());

            var camera = s.Create("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            var controls = camera.AddComponent<TQVehicleControl>();

            var hud = s.CreateCanvas("HUD");
            // Clear means alpha 0, the value the fade test compares its first frame with.
            var fade = hud.CreateChild("Fade").AddImage(color: Color.Clear);
            var arrow = s.Create("Arr");

            var target = s.Create("RampDown");
            target.Transform.Position = Deck;
            var rampObject = s.Create("Ramp");
            rampObject.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
            var ramp = rampObject.AddComponent(new RampTrigger { newPosition = target.Transform, fadeImage = fade });

            var car = NewCar(s, carAt ?? new Vector3(0, 0.5f, 0));
            made = new RampScene(ramp, car, fade, controls, handler, arrow);
        });
        return made!;
    }

    /// <summary>As the game's vehicles: the body on the root, the colliders (tagged too) on children.</summary>
    private static SceneObject NewCar(Scene s, Vector3 at)
    {
        var car = s.Create("Car");
        car.Tag = "Player";
        car.Transform.Position = at;
        var body = car.CreateChild("Body");
        body.Tag = "Player";
        body.AddComponent(new BoxCollider { Size = new Vector3(1, 0.5f, 2) });
        car.AddComponent(new Rigidbody { Mass = 100 });
        // Disabled at first, so that finding it enabled shows the put-down switched it on.
        car.AddComponent(new TEMP_ArtificialForce { Enabled = false });
        return car;
    }
}
