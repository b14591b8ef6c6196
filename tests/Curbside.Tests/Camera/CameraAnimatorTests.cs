/*
 * Checks the level fly-through: how it starts, how a skip, a finished clip or a fade ends it, and
 * what state each ending leaves. BuildFlyThrough adds a ZKCameraAnimator to the driving scene from
 * the base class and must run before a test touches _animator. AssertPlaying and AssertEnded then
 * compare the car body, the follow camera, the camera's animator and the controls with the two
 * states. The endings differ in the clock: a skip or a finished clip leaves it paused, while the
 * fade starts it once the screen is clear.
 */
using System.Numerics;
using Curbside.Cameras;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Tests.Driving;

namespace Curbside.Tests.Cameras;

public class CameraAnimatorTests : DrivingScene
{
    /// <summary>
    /// Assigned inside the scene callback of BuildFlyThrough, so it is null until that has run.
    /// </summary>
    private ZKCameraAnimator _animator = null!;

    [Fact]
    public void StartingTwice_ChangesNothing_AndAnyArgumentPlaysTheSelectedLevel()
    {
        BuildFlyThrough();
        AssertPlaying();
        // The fly-through is already playing here. 7 lies beyond the three waypoint objects, yet
        // the level parameter must stay at LevelPosition.
        _animator.startAnimationAtIndex(7);
        AssertPlaying();
        // A second listener would make one press of the skip button end the fly-through twice.
        Assert.Equal(1, _animator.skipButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void Skip_EndsAtOnceWithoutAFade_AndLeavesTheClockPaused()
    {
        BuildFlyThrough();
        // With the controls hidden first, AssertEnded proves that the ending brings them back.
        Control.hideControls();
        _animator.skipButton!.Press();
        AssertEnded();
        Assert.Equal(0f, _animator.fadeImage!.Color.A);
        // Sixty more frames would expose a fade that was scheduled rather than shown at once.
        Host.Step(60);
        Assert.Equal(0f, _animator.fadeImage.Color.A);
        Assert.True(Game.timerPaused);
    }

    [Fact]
    public void TheFadePath_StepsOutToBlack_HandsOverWhileBlack_ThenStepsBackToClear_AndStartsTheClock()
    {
        BuildFlyThrough();
        Control.hideControls();
        var fade = _animator.fadeImage!;
        // Starts with the alpha before the fade, so the step that fadeToBlack makes counts as a
        // rise too.
        var steps = new List<float> { fade.Color.A };
        var alphaAtHandOver = float.NaN;
        _animator.fadeToBlack();
        for (var frame = 0; frame < 120 && Game.timerPaused; frame++)
        {
            // Frames between two steps leave the alpha untouched and add no entry, so the list
            // holds one value per step.
            if (fade.Color.A != steps[^1])
            {
                steps.Add(fade.Color.A);
            }

            Host.Step();
            // The follow camera is off during the fly-through, so the first frame that finds it on
            // is the hand-over; NaN marks that it has not come yet.
            if (Follow.Enabled && float.IsNaN(alphaAtHandOver))
            {
                alphaAtHandOver = fade.Color.A;
            }

            // The clock waits for the screen to clear.
            Assert.True(Game.timerPaused || fade.Color.A <= 1e-5f, $"the clock started at alpha {fade.Color.A}");
        }

        Assert.False(Game.timerPaused);
        AssertEnded();
        // The loop records before it steps, so the value reached in its last frame is still
        // missing here.
        if (fade.Color.A != steps[^1])
        {
            steps.Add(fade.Color.A);
        }

        // Up in tenths to black, where the camera changes hands and the fade turns back, then down in tenths to clear.
        var peak = steps.IndexOf(steps.Max());
        Assert.True(steps[peak] >= 0.9f - 1e-4f, $"the fade turned back at alpha {steps[peak]}");
        Assert.Equal(steps[peak], alphaAtHandOver, 4);
        // With a peak of 1.0 at index 10, entries 1 to 10 must each rise by 0.1 and entries from
        // 11 on must each fall by 0.1.
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.Equal(i <= peak ? 0.1f : -0.1f, steps[i] - steps[i - 1], 4);
        }

        // It stops at the first step that leaves the screen clear (alpha at or below 0 shows as clear).
        Assert.True(steps[^1] <= 1e-5f, $"the fade stopped at alpha {steps[^1]}");
        Assert.True(steps[^2] > 0f, $"the fade went on past clear: {string.Join(", ", steps)}");
        Assert.Equal(Color.Black.WithAlpha(fade.Color.A), fade.Color);
        Assert.False(_animator.IsInvoking());
    }

    [Fact]
    public void AFadeStep_StallsWhileTimeIsStopped()
    {
        BuildFlyThrough();
        _animator.fadeToBlack();
        Engine.Time.TimeScale = 0f;
        Host.Step(120);
        // The first tenth is there, but 120 frames at time scale 0 bring no second one: the steps
        // run on scaled time.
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
        // One frame lets any delayed effect show; fog still off and the animator still on mean
        // that the ending did not run.
        Host.Step();
        Assert.False(Engine.Graphics.Settings.Fog);
        Assert.True(CameraAnimator.Enabled);
    }

    private void BuildFlyThrough(bool withResponder = false) => Build(onCamera: (scene, camera, hud) =>
    {
        // Covers the whole canvas, so it must not be a raycast target, or it could take the
        // presses meant for the controls beneath.
        var fade = hud.CreateChild("Fade").Inset(0, 0, 0, 0).AddImage(color: Color.Black.WithAlpha(0));
        fade.RaycastTarget = false;
        // Created inactive, so that AssertPlaying shows the animator itself switched the button
        // on.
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
