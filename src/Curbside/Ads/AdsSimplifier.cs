using System.Collections;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// Calls an operation of its own object after a delay in real time, so the wait also runs out while the
/// game is paused or a result is shown (time scale 0). When enabled it schedules <see cref="ShowAd"/>.
/// </summary>
public class AdsSimplifier : Behaviour
{
    public const float ShowAdDelay = 0.3f;

    /// <summary>Times the scheduled operation has run, for the screens that care.</summary>
    public int shown;

    public void InvokeRealTime(string functionName, float delay) => StartCoroutine(AfterRealTime(functionName, delay));

    /// <summary>What the simplifier schedules for itself: it shows nothing.</summary>
    public void ShowAd() => shown++;

    protected override void OnEnable() => InvokeRealTime(nameof(ShowAd), ShowAdDelay);

    private IEnumerator AfterRealTime(string functionName, float delay)
    {
        var elapsed = 0f;
        while (elapsed < delay)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }

        SceneObject.SendMessage(functionName);
    }
}
