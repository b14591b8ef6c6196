using System.Numerics;
using Curbside.Driving;
using Curbside.Platform.Animation;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Platform.Vehicles;
using Curbside.Play;
using Curbside.Progression;

namespace Curbside.Cameras;

/// <summary>
/// The fly-through that opens every level, on the main camera: while the level's clip plays the
/// vehicle is frozen, the follow camera parked and a skip button offered; at the end the camera and
/// the controls go back to the player. The fade path fades the screen out and in and starts the clock.
/// </summary>
public class ZKCameraAnimator : Behaviour
{
    public const string LevelParameter = "level";

    private const float FadeStep = 0.1f;
    private const float FadeStepSeconds = 0.05f;
    private const float WaypointSpeed = 50f;

    /// <summary>One per level position; the children of each are that level's waypoints, in order.</summary>
    public SceneObject[] levelAnimationObjects = Array.Empty<SceneObject>();

    public int _nextIndex;

    public Button? skipButton;

    /// <summary>Full-screen image whose alpha is the fade amount.</summary>
    public Image? fadeImage;

    private Action? _skip;

    /// <summary>The next waypoint's position among the children; kept within 0 .. the number of level objects.</summary>
    public int nextIndex
    {
        get => _nextIndex;
        set => _nextIndex = Math.Clamp(value, 0, levelAnimationObjects.Length);
    }

    public SceneObject currentLevelObject => levelAnimationObjects[ZKLevelManager.instance!.selectedLevelIndex];

    /// <summary>The waypoint at <see cref="nextIndex"/>; none when the level has no such waypoint.</summary>
    public SceneObject? nextObject
    {
        get
        {
            var level = ZKLevelManager.instance!.selectedLevelIndex;
            if ((uint)level >= (uint)levelAnimationObjects.Length || levelAnimationObjects[level] is not { } levelObject)
            {
                return null;
            }

            var waypoints = levelObject.Transform;
            return nextIndex < waypoints.ChildCount ? waypoints.GetChild(nextIndex).SceneObject : null;
        }
    }

    private Action SkipAction => _skip ??= skip;

    /// <summary>Starts the selected level's fly-through; the argument is not used.</summary>
    public void startAnimationAtIndex(int index)
    {
        skipButton?.SceneObject.SetActive(true);
        var camera = MainCamera();
        var follow = camera.GetComponent<VehicleCameraController>();
        if (follow is not null)
        {
            follow.Enabled = false;
        }

        if (PlayerBody() is { } body)
        {
            body.IsKinematic = true;
        }

        camera.GetComponent<Animator>()?.SetInteger(LevelParameter, ZKLevelManager.instance!.selectedLevelIndex);
    }

    /// <summary>Ends the fly-through and hands the camera and the controls to the player.</summary>
    public void endAnimaiton()
    {
        skipButton?.SceneObject.SetActive(false);
        if (PlayerBody() is { } body)
        {
            body.IsKinematic = false;
        }

        var camera = MainCamera();
        camera.GetComponent<TQVehicleControl>()?.showControls();
        var follow = camera.GetComponent<VehicleCameraController>();
        if (follow is not null)
        {
            follow.Enabled = true;
        }

        var animator = camera.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = false;
        }

        Engine.Graphics.Settings.Fog = true;
    }

    public void skip() => endAnimaiton();

    /// <summary>One step of the fade out; the last one ends the fly-through and starts the fade in.</summary>
    public void fadeToBlack()
    {
        var alpha = AddToFade(FadeStep);
        if (alpha < 1f)
        {
            Invoke(nameof(fadeToBlack), FadeStepSeconds);
            return;
        }

        endAnimaiton();
        fadeToScene();
    }

    /// <summary>One step of the fade in; the last one starts the level clock.</summary>
    public void fadeToScene()
    {
        CancelInvoke(nameof(fadeToBlack));
        var alpha = AddToFade(-FadeStep);
        if (alpha > 0f)
        {
            Invoke(nameof(fadeToScene), FadeStepSeconds);
            return;
        }

        var game = FindObjectOfType<ZKGameplayManager>();
        if (game is not null)
        {
            game.timerPaused = false;
        }
    }

    public void activateSkipButton(bool activate)
    {
        if (skipButton is null)
        {
            return;
        }

        skipButton.SceneObject.SetActive(activate);

        // Attaching again replaces the earlier attachment, so one click skips once.
        skipButton.OnClick.RemoveListener(SkipAction);
        if (activate)
        {
            skipButton.OnClick.AddListener(SkipAction);
        }
    }

    /// <summary>One step along the waypoint path: the first call jumps to the first waypoint.</summary>
    public void updateAnimation()
    {
        var camera = MainCamera().Transform;
        if (nextIndex == 0)
        {
            if (nextObject is { } first)
            {
                camera.Position = first.Transform.Position;
            }

            nextIndex += 1;
        }

        if (nextObject is { } next)
        {
            camera.Position = MoveTowards(camera.Position, next.Transform.Position, WaypointSpeed * Time.DeltaTime);
        }
    }

    protected override void OnEnable()
    {
        startAnimationAtIndex(0);
        if (skipButton is not null)
        {
            skipButton.OnClick.RemoveListener(SkipAction);
            skipButton.OnClick.AddListener(SkipAction);
        }
    }

    protected override void OnDisable()
    {
        if (skipButton is not null)
        {
            skipButton.OnClick.RemoveListener(SkipAction);
            skipButton.SceneObject.SetActive(false);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= maxDistance || distance == 0f ? to : from + (offset / distance * maxDistance);
    }

    /// <summary>The main camera's object; this component lives on it.</summary>
    private SceneObject MainCamera() => Camera.FindMain(Engine)?.SceneObject ?? SceneObject;

    private Rigidbody? PlayerBody() => FindWithTag("Player")?.GetComponent<Rigidbody>();

    private float AddToFade(float amount)
    {
        if (fadeImage is null)
        {
            return amount > 0 ? 1f : 0f;
        }

        var color = fadeImage.Color;
        var alpha = color.A + amount;
        fadeImage.Color = color.WithAlpha(alpha);
        return alpha;
    }
}
