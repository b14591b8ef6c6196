using System.Globalization;
using System.Numerics;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Objectives;

/// <summary>
/// A level's parking spot: while the vehicle stays within 2 units of the spot's centre it counts
/// frames, showing a progress slider and a seconds counter; once the wait is over the park button is
/// offered (or, without one, the spot parks by itself). Parking freezes the vehicle and starts the
/// success camera move on the main camera.
/// </summary>
public class ParkingHandler : Behaviour
{
    /// <summary>How close to the centre the vehicle must be (level files size the trigger volume from it).</summary>
    public const float ParkedRadius = 2f;

    /// <summary>The wait is counted in frames, at this many per second.</summary>
    private const int FramesPerSecond = 60;

    /// <summary>Editor-only: outlines the spot; nothing is drawn in the game.</summary>
    public bool showGizmo = true;

    /// <summary>Tag of the vehicle frozen when parked.</summary>
    public string vehicleTag = "Player";

    /// <summary>Position of the level this spot belongs to.</summary>
    public int level;

    public int delayInSeconds = 3;

    public RectTransform? sliderParent;

    public Slider? slider;

    public Text? timerText;

    public Button? parkingButton;

    private int _shownSeconds = -1;

    /// <summary>The vehicle is inside the radius (as of its last contact with the volume).</summary>
    public bool counting;

    /// <summary>Frames counted so far.</summary>
    public float count;

    private Action? _press;
    private Button? _wiredTo;

    public void parkButtonPressed()
    {
        var vehicle = FindWithTag(vehicleTag);
        if (vehicle?.GetComponentInParent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        if (Camera.FindMain(Engine)?.GetComponent<ParkedSuccessfulAnimation>() is { } animation)
        {
            animation.success = true;
            animation.Enabled = true;
        }

        parkingButton?.SceneObject.SetActive(false);
        sliderParent?.SceneObject.SetActive(false);
        Enabled = false;
    }

    protected override void Start()
    {
        if (level != ZKLevelManager.instance!.selectedLevelIndex)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        counting = Vector3.Distance(Transform.Position, other.Transform.Position) < ParkedRadius;
    }

    protected override void Update()
    {
        sliderParent?.SceneObject.SetActive(counting);
        timerText?.SceneObject.SetActive(counting);
        if (!counting)
        {
            count = 0;
            if (parkingButton is not null)
            {
                parkingButton.SceneObject.SetActive(false);
                Unwire();
            }

            return;
        }

        count += 1;
        if (slider is not null)
        {
            // Reaches 3600 on the frame the wait is over, whatever the delay; the scene sets the range.
            slider.Value = count / delayInSeconds * FramesPerSecond;
        }

        if (count >= delayInSeconds * FramesPerSecond)
        {
            if (parkingButton is not null)
            {
                parkingButton.SceneObject.SetActive(true);
                Wire(parkingButton);
            }
            else
            {
                parkButtonPressed();
            }
        }

        if (timerText is not null)
        {
            // The text changes once a second: a new string only then, not every frame.
            var seconds = (int)MathF.Ceiling(count / FramesPerSecond);
            if (seconds != _shownSeconds || timerText.Value.Length == 0)
            {
                _shownSeconds = seconds;
                timerText.Value = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void OnDisable() => Unwire();

    // The button is offered on every frame of the wait's end; its click is hooked up once.
    private void Wire(Button button)
    {
        if (_wiredTo == button)
        {
            return;
        }

        Unwire();
        _press ??= parkButtonPressed;
        button.OnClick.AddListener(_press);
        _wiredTo = button;
    }

    private void Unwire()
    {
        if (_wiredTo is null)
        {
            return;
        }

        _wiredTo.OnClick.RemoveListener(_press!);
        _wiredTo = null;
    }
}
