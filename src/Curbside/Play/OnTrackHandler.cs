using System.Globalization;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;
using Curbside.Platform.Ui;

namespace Curbside.Play;

/// <summary>
/// The track's trigger volume: when the vehicle's last collider leaves it, a warning and a countdown
/// appear (one tick every 0.01 s, shown as seconds at 60 ticks each); coming back stops it; running
/// out blows the vehicle up.
/// </summary>
public class OnTrackHandler : Behaviour
{
    /// <summary>While true everything is ignored: a ramp sets it for its cut scene and clears it when the fade-in ends.</summary>
    public bool paused;

    /// <summary>The vehicle that left the track last.</summary>
    public SceneObject? player;

    /// <summary>Length of the countdown in ticks.</summary>
    public int explosionDelay = 300;

    public int counting;

    public Text? warningText;

    public Image? parent;

    public Text? timerText;

    /// <summary>Colliders inside the volume now.</summary>
    public int collidersDetected;

    private int _shownSeconds = -1;

    public void countDown()
    {
        if (paused)
        {
            return;
        }

        if (counting >= explosionDelay)
        {
            countDownReset();
            countDownComplete();
            return;
        }

        if (timerText is not null)
        {
            // A hundred ticks a second, a new number once a second: make the string only then.
            var seconds = (int)Math.Ceiling((explosionDelay - counting) / 60.0);
            if (seconds != _shownSeconds || timerText.Value.Length == 0)
            {
                _shownSeconds = seconds;
                timerText.Value = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }

        counting++;
    }

    public void countDownReset()
    {
        counting = 0;
        CancelInvoke();
        warningText?.SceneObject.SetActive(false);
        parent?.SceneObject.SetActive(false);
    }

    public void countDownComplete() => player?.GetComponent<VehicleExploder>()?.explode();

    protected override void OnTriggerEnter(Collider other)
    {
        if (paused)
        {
            return;
        }

        collidersDetected++;
        countDownReset();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (paused)
        {
            return;
        }

        collidersDetected--;
        if (collidersDetected > 0)
        {
            return;
        }

        // The vehicle's colliders may sit on its children: then the vehicle is the object of their body.
        var leaving = other.SceneObject.GetComponent<VehicleExploder>() is not null ? other.SceneObject : other.AttachedRigidbody?.SceneObject;
        if (leaving?.GetComponent<VehicleExploder>() is null)
        {
            return;
        }

        player = leaving;
        warningText?.SceneObject.SetActive(true);
        parent?.SceneObject.SetActive(true);
        InvokeRepeating(nameof(countDown), 0f, 0.01f);
    }
}
