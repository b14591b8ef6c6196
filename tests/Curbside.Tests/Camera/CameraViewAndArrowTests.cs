using System.Numerics;
using Curbside.Cameras;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Progression;
using Curbside.Tests.Support;

namespace Curbside.Tests.Cameras;

public class CameraViewAndArrowTests : GameFixture
{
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
        Host.Step();
        Assert.Equal((_plain, _pressed), (near.unselectedSprite, near.selectedSprite));
        Assert.Same(_plain, Sprite(near));
        Assert.Same(_off, Sprite(far));

        Press(near);
        Assert.Equal(1, follow.FollowViewIndex);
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

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void TheArrow_SitsOffTheCar_AndTurnsLevelTowardTheSelectedGoal_ClampedToTheList(int selected, int goal)
    {
        var (arrow, car, targets) = BuildArrow();
        ZKLevelManager.instance!._selectedLevelIndex = selected;
        car.Transform.Position = new Vector3(1, 3, 2);
        Host.Step();

        Assert.Equal(new Vector3(1, 3, 2) - arrow.distance, arrow.Transform.Position);
        var forward = arrow.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        var toGoal = targets[goal].Position - arrow.Transform.Position;
        var flat = Vector3.Normalize(new Vector3(toGoal.X, 0, toGoal.Z));
        Assert.True(Vector3.Dot(forward, flat) > 0.999f);
    }

    [Fact]
    public void TheArrow_StaysPutWithoutAVehicle_AndFollowsTheNextOneTagged()
    {
        var (arrow, car, _) = BuildArrow();
        var before = arrow.Transform.Position;
        arrow.Destroy(car);
        Host.Step(2);
        Assert.Equal(before, arrow.Transform.Position);

        var revived = Engine.Scenes.ActiveScene!.Create("Revived");
        revived.Tag = "Player";
        revived.Transform.Position = new Vector3(-30, 0, 5);
        Host.Step();
        Assert.Same(revived, arrow.player);
        Assert.Equal(new Vector3(-30, 0, 5) - arrow.distance, arrow.Transform.Position);
    }

    private static Sprite? Sprite(CameraViewChanger changer) => changer.GetComponent<Image>()!.Sprite;

    private static void Press(CameraViewChanger changer) => changer.GetComponent<Button>()!.Press();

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
        Host.Step();
        return (arrow!, car!, targets);
    }
}
