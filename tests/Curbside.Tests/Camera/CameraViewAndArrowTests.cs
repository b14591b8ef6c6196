/*
 * Checks the buttons that choose the follow camera's view and the arrow that hovers by the car and
 * points to the selected level's goal. The view tests use a small hand-built scene for the sprites
 * and the real game scene for pointer input, where a drag must turn the orbit view only when it
 * starts off the controls. The arrow tests share BuildArrow, which returns the arrow, the car and
 * three goals after one frame. Scene objects are caught in locals while Open builds the scene, and
 * changes are mostly judged after Host.Step, because the components react frame by frame.
 */
using System.Numerics;
using Curbside.Cameras;
using Curbside.Driving;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;
using Curbside.Scenes;
using Curbside.Tests.Driving;
using Curbside.Tests.Support;

namespace Curbside.Tests.Cameras;

public class CameraViewAndArrowTests : GameFixture
{
    /// <summary>
    /// Four separate instances, so that Assert.Same can tell by reference which one a button shows.
    /// </summary>
    private readonly Sprite _plain = new(new Texture(4, 4, "plain"));
    private readonly Sprite _pressed = new(new Texture(4, 4, "pressed"));
    private readonly Sprite _off = new(new Texture(4, 4, "off"));
    private readonly Sprite _on = new(new Texture(4, 4, "on"));

    [Fact]
    public void TwoViewButtons_ThePressedOneShowsSelectedAtOnce_TheOtherUnselectedByTheNextFrame()
    {
        VehicleCameraController? camera = null;
        CameraViewChanger? first = null, second = null;
        Open(s =>
        {
            var eye = s.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            camera = eye.AddComponent<VehicleCameraController>();
            var hud = s.CreateCanvas("HUD");
            // The first button's sprites come from its image and its pressed state; the second's are set.
            var a = hud.CreateChild("Near");
            a.AddImage(_plain);
            a.SceneObject.AddComponent(new Button { Transition = Transition.SpriteSwap, SpriteState = new SpriteState(null, _pressed, null) });
            first = a.SceneObject.AddComponent(new CameraViewChanger { viewIndex = 1 });
            var b = hud.CreateChild("Far");
            b.AddImage(_plain);
            b.SceneObject.AddComponent<Button>();
            second = b.SceneObject.AddComponent(new CameraViewChanger { viewIndex = 3, unselectedSprite = _off, selectedSprite = _on });
        });
        var (follow, near, far) = (camera!, first!, second!);
        // After this first frame the near changer has filled its two sprites from the button's
        // image and pressed state, and both images show unselected, since the view is neither 1
        // nor 3.
        Host.Step();
        Assert.Equal((_plain, _pressed), (near.unselectedSprite, near.selectedSprite));
        Assert.Same(_plain, Sprite(near));
        Assert.Same(_off, Sprite(far));

        Press(near);
        Assert.Equal(1, follow.FollowViewIndex);
        // Checked before any frame runs: the pressed button changes its own sprite at once, while
        // the other one is only held to the next frame.
        Assert.Same(_pressed, Sprite(near));
        Host.Step();
        Assert.Same(_pressed, Sprite(near));
        Assert.Same(_off, Sprite(far));

        Press(far);
        Assert.Same(_on, Sprite(far));
        Host.Step();
        Assert.Same(_plain, Sprite(near));
        Assert.Equal(3, follow.FollowViewIndex);

        // Changed elsewhere: neither button's view.
        follow.FollowViewIndex = 0;
        Host.Step();
        Assert.Same(_plain, Sprite(near));
        Assert.Same(_off, Sprite(far));

        // A disabled changer no longer listens to its button.
        near.Enabled = false;
        Press(near);
        Assert.Equal(0, follow.FollowViewIndex);
    }

    /// <summary>
    /// The driving screen of the real game scene: a view button for every view of the follow camera,
    /// the orbit view among them, picked with the pointer; in it a drag that begins on a pedal is the
    /// pedal's, and only a drag that begins over the road turns the view.
    /// </summary>
    [Fact]
    public void TheGameScene_HasAViewButtonForEveryView_AndTheOrbitViewLeavesDragsOnTheControlsAlone()
    {
        GameRuntime.Launch = new LaunchRequest(0, Autoplay: false);
        GameScenes.Register(Engine.Scenes);
        Host.LoadScene(GameScenes.Boot);
        // Waits up to 600 frames for a level to be chosen and loading to finish; the objects
        // looked up below need both.
        Assert.True(Host.RunUntil(() => Engine.Scenes.FindObjectOfType<ZKGameplayManager>()?.currentLevel is not null && !Engine.Scenes.IsLoading, 600));
        Host.Step();
        // The fly-through keeps the follow camera switched off, so it has to end before views and
        // drags can be tried.
        Engine.Scenes.FindObjectOfType<ZKCameraAnimator>()!.skipButton!.Press();
        Host.Step(2);

        var follow = Camera.FindMain(Engine)!.GetComponent<VehicleCameraController>()!;
        var buttons = Engine.Scenes.FindObjectsOfType<CameraViewChanger>();
        // Sorted, the indices must be exactly 0 to Count - 1, which rules out a missing view as
        // well as two buttons for the same one.
        Assert.Equal(Enumerable.Range(0, follow.Views.Count), buttons.Select(b => b.viewIndex).Order());
        var orbit = buttons.Single(b => follow.Views[b.viewIndex].Kind == VehicleCameraViewKind.Orbit);
        // A pointer click at the button's place on screen, unlike Press, also proves that nothing
        // covers the button.
        Host.Input.Click(DrivingScene.ScreenCentre(orbit));
        Host.Step(2);
        Assert.Equal(orbit.viewIndex, follow.FollowViewIndex);

        var accelerator = TQVehicleControl.instance!.raceButton!;
        var road = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height * 0.6f);
        // Read after the orbit view is chosen, so that the switch itself cannot pass for a turn.
        var yaw = follow.OrbitYaw;
        // Both drags move 120 pixels to the left and differ only in where they begin, so the
        // starting point alone decides the result.
        Drag(DrivingScene.ScreenCentre(accelerator), new Vector2(-120, 0));
        Assert.Equal(yaw, follow.OrbitYaw);
        Drag(road, new Vector2(-120, 0));
        // Compared at one decimal, so a tiny drift does not count as a turn.
        Assert.NotEqual(yaw, follow.OrbitYaw, 1);
    }

    /// <summary>
    /// With three goals the valid indices are 0 to 2: -1 is raised to 0 and 7 is lowered to 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void TheArrow_SitsOffTheCar_AndTurnsLevelTowardTheSelectedGoal_ClampedToTheList(int selected, int goal)
    {
        var (arrow, car, targets) = BuildArrow();
        // The level manager's instance comes from the scene that BuildArrow opens, so the index
        // can only be set after that call.
        ZKLevelManager.instance!._selectedLevelIndex = selected;
        car.Transform.Position = new Vector3(1, 3, 2);
        Host.Step();

        // The offset is subtracted: with a distance of (0, -2.5, 0) and the car at (1, 3, 2), the
        // arrow sits at (1, 5.5, 2), above the car.
        Assert.Equal(new Vector3(1, 3, 2) - arrow.distance, arrow.Transform.Position);
        var forward = arrow.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        var toGoal = targets[goal].Position - arrow.Transform.Position;
        // The height is dropped before normalising, as the arrow must stay level. For goal 1 at
        // (0, -5, 40), (-1, -10.5, 38) becomes (-1, 0, 38); a dot product above 0.999 allows under
        // 3 degrees of error.
        var flat = Vector3.Normalize(new Vector3(toGoal.X, 0, toGoal.Z));
        Assert.True(Vector3.Dot(forward, flat) > 0.999f);
    }

    [Fact]
    public void TheArrow_StaysPutWithoutAVehicle_AndFollowsTheNextOneTagged()
    {
        var (arrow, car, _) = BuildArrow();
        var before = arrow.Transform.Position;
        arrow.Destroy(car);
        // With no tagged vehicle left, the arrow must keep its last place rather than jump or
        // throw.
        Host.Step(2);
        Assert.Equal(before, arrow.Transform.Position);

        // A new object with the same tag is enough: within one frame the arrow takes it as its
        // player and moves to (-30, 2.5, 5).
        var revived = Engine.Scenes.ActiveScene!.Create("Revived");
        revived.Tag = "Player";
        revived.Transform.Position = new Vector3(-30, 0, 5);
        Host.Step();
        Assert.Same(revived, arrow.player);
        Assert.Equal(new Vector3(-30, 0, 5) - arrow.distance, arrow.Transform.Position);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> over three frames and lets go.</summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        Host.Input.MovePointer(from);
        Host.Input.PointerDown();
        // The press gets a frame of its own before any movement, so the drag is seen to begin at
        // the starting point.
        Host.Step();
        for (var i = 1; i <= 3; i++)
        {
            // Moves in thirds: a drag of -120 passes -40 and -80 on its way.
            Host.Input.MovePointer(from + (by * (i / 3f)));
            Host.Step();
        }

        // The release is stepped as well, so that the next drag starts with the pointer up.
        Host.Input.PointerUp();
        Host.Step();
    }

    private static Sprite? Sprite(CameraViewChanger changer) => changer.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// Calls the button directly, without the pointer or its place on screen.
    /// </summary>
    private static void Press(CameraViewChanger changer) => changer.GetComponent<Button>()!.Press();

    /// <summary>
    /// Builds three levels with one goal each, a car tagged as the player, and the arrow. The goals
    /// stand at heights 9, -5 and 2, so an arrow that tilted toward them would fail the level
    /// check.
    /// </summary>
    private (ZKArrowHandler Arrow, SceneObject Car, Transform[] Targets) BuildArrow()
    {
        ZKArrowHandler? arrow = null;
        SceneObject? car = null;
        Transform[] targets = Array.Empty<Transform>();
        Open(s =>
        {
            s.Create("Levels").AddComponent(new ZKLevelManager { levels = Enumerable.Range(0, 3).Select(i => new Level { index = i }).ToList() });
            targets = new[] { new Vector3(40, 9, 0), new Vector3(0, -5, 40), new Vector3(-40, 2, -40) }
                .Select((p, i) =>
                {
                    var goal = s.Create($"Goal{i}");
                    goal.Transform.Position = p;
                    return goal.Transform;
                })
                .ToArray();
            car = s.Create("Car");
            car.Tag = "Player";
            arrow = s.Create("Arr").AddComponent(new ZKArrowHandler { distance = new Vector3(0, -2.5f, 0), targets = targets });
        });
        // Lets the arrow settle on the car once, so that the position a test reads first is
        // already the followed one.
        Host.Step();
        return (arrow!, car!, targets);
    }
}
