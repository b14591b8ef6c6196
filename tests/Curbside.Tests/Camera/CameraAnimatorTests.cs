using System.Numerics;
using Curbside.Cameras;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Tests.Driving;

namespace Curbside.Tests.Cameras;

public class CameraAnimatorTests : DrivingScene
{
    private ZKCameraAnimator _animator = null!;

    [Fact]
    public void StartingTwice_ChangesNothing_AndAnyArgumentPlaysTheSelectedLevel()
    {
        BuildFlyThrough();
        AssertPlaying();
        _animator.startAnimationAtIndex(7);
        AssertPlaying();
        Assert.Equal(1, _animator.skipButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void Skip_EndsAtOnceWithoutAFade_AndLeavesTheClockPaused()
    {
        BuildFlyThrough();
        Control.hideControls();
        _animator.skipButton!.Press();
        AssertEnded();
        Assert.Equal(0f, _animator.fadeImage!.Color.A);
        Host.Step(60);
        Assert.Equal(0f, _animator.fadeImage.Color.A);
        Assert.True(Game.timerPaused);
    }

    [Fact]
    public void TheFadePath_TenStepsOutAndElevenIn_ThenStartsTheClock()
    {
        BuildFlyThrough();
        Control.hideControls();
        _animator.fadeToBlack();
        Assert.True(Host.RunUntil(() => !Game.timerPaused, 120));
        AssertEnded();

        var alpha = 0f;
        for (var i = 0; i < 10; i++)
        {
            alpha += 0.1f;
        }

        Assert.True(alpha > 1f);
        for (var i = 0; i < 11; i++)
        {
            alpha -= 0.1f;
        }

        Assert.Equal(alpha, _animator.fadeImage!.Color.A);
        Assert.True(alpha < 0f);
        Assert.Equal(Color.Black.WithAlpha(alpha), _animator.fadeImage.Color);
        Assert.False(_animator.IsInvoking());
    }

    [Fact]
    public void AFadeStep_StallsWhileTimeIsStopped()
    {
        BuildFlyThrough();
        _animator.fadeToBlack();
        Engine.Time.TimeScale = 0f;
        Host.Step(120);
        Assert.Equal(0.1f, _animator.fadeImage!.Color.A);
        Engine.Time.TimeScale = 1f;
        Host.Step(4);
        Assert.Equal(0.2f, _animator.fadeImage.Color.A, 5);
    }

    [Fact]
    public void AnimationComplete_EndsTheFlyThrough()
    {
        BuildFlyThrough(withResponder: true);
        Engine.Scenes.FindObjectOfType<CameraAnimationEventResponder>()!.animationComplete();
        AssertEnded();
        Assert.True(Game.timerPaused);
    }

    [Fact]
    public void AnimationComplete_WithoutACameraAnimator_DoesNothing()
    {
        CameraAnimationEventResponder? responder = null;
        Build(onCamera: (scene, _, _) => responder = scene.Create("Clip events").AddComponent<CameraAnimationEventResponder>());
        responder!.animationComplete();
        Host.Step();
        Assert.False(Engine.Graphics.Settings.Fog);
        Assert.True(CameraAnimator.Enabled);
    }

    private void BuildFlyThrough(bool withResponder = false) => Build(onCamera: (scene, camera, hud) =>
    {
        var fade = hud.CreateChild("Fade").Inset(0, 0, 0, 0).AddImage(color: Color.Black.WithAlpha(0));
        fade.RaycastTarget = false;
        var skip = hud.CreateChild("Skip", active: false).Place(new Vector2(1, 1), new Vector2(-150, -100), new Vector2(200, 100));
        skip.AddImage();
        var waypoints = Enumerable.Range(0, 3).Select(i =>
        {
            var level = scene.Create($"Fly-through {i}");
            level.CreateChild("From").Transform.Position = new Vector3(0, 20, -40);
            level.CreateChild("To").Transform.Position = new Vector3(0, 10, 0);
            return level;
        }).ToArray();
        _animator = camera.AddComponent(new ZKCameraAnimator
        {
            levelAnimationObjects = waypoints,
            skipButton = skip.SceneObject.AddComponent<Button>(),
            fadeImage = fade,
        });
        if (withResponder)
        {
            scene.Create("Clip events").AddComponent<CameraAnimationEventResponder>();
        }
    });

    private void AssertPlaying()
    {
        Assert.True(_animator.skipButton!.SceneObject.ActiveSelf);
        Assert.True(Body.IsKinematic);
        Assert.False(Follow.Enabled);
        Assert.True(CameraAnimator.Enabled);
        Assert.Equal(LevelPosition, CameraAnimator.GetInteger("level"));
    }

    private void AssertEnded()
    {
        Assert.False(_animator.skipButton!.SceneObject.ActiveSelf);
        Assert.False(Body.IsKinematic);
        Assert.False(Control.controlsHidden);
        Assert.True(Control.raceButton!.SceneObject.ActiveSelf);
        Assert.True(Follow.Enabled);
        Assert.False(CameraAnimator.Enabled);
        Assert.True(Engine.Graphics.Settings.Fog);
    }
}
