using System.Globalization;
using Curbside.Hosting;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Ads;

/// <summary>
/// Offers coins for a rewarded video, through the <see cref="RewardedVideo"/> placement on the same object:
/// <see cref="watch"/> asks for the video, and once its reward has set
/// <see cref="PluginsInitialization.isRewarded"/> the coins are paid, once per request. A video that is not
/// ready, or is closed before its end, says so and pays nothing.
/// </summary>
public class RewardedCoins : Behaviour
{
    public const string NotReadyNotice = "No video is ready yet. Try again in a moment.";

    public int coins = 250;

    /// <summary>Where the short messages to the player go; may be missing.</summary>
    public Text? noticeText;

    private bool _waiting;
    private int _framesSinceVideo;

    /// <summary>Whether a request is waiting for its reward.</summary>
    public bool waiting => _waiting;

    public void watch()
    {
        var video = GetComponent<RewardedVideo>();
        if (video is null || _waiting)
        {
            return;
        }

        if (!GameRuntime.Ads.IsReady(AdKind.RewardedVideo))
        {
            Say(NotReadyNotice);
            return;
        }

        video.showRewardedVideo();
        _waiting = true;
        _framesSinceVideo = 0;
    }

    protected override void Update()
    {
        if (!_waiting)
        {
            return;
        }

        if (PluginsInitialization.isRewarded)
        {
            _waiting = false;
            UserStatsManger.coins += coins;
            Say("+" + coins.ToString(CultureInfo.InvariantCulture) + " coins for watching the video.");
            return;
        }

        // The reward is paid in the frame after the video ends; a few frames without it mean it was closed early.
        var ads = GameRuntime.Ads;
        var playing = ads is BuiltInAdNetwork network ? network.Showing == AdKind.RewardedVideo : !ads.IsReady(AdKind.RewardedVideo);
        if (playing)
        {
            _framesSinceVideo = 0;
        }
        else if (++_framesSinceVideo > 3)
        {
            _waiting = false;
            Say("The video was closed before its end: no coins.");
        }
    }

    private void Say(string message)
    {
        Log.Info(message);
        if (noticeText is not null)
        {
            noticeText.Value = message;
        }
    }
}
