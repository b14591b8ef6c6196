using Curbside.Hosting;
using Curbside.Platform.Scenes;

namespace Curbside.Ads;

/// <summary>
/// A rewarded-video placement bound to a control. The reward, when the video is watched to its end, sets
/// <see cref="PluginsInitialization.isRewarded"/>; whoever offers the reward (<see cref="RewardedCoins"/>)
/// reads it and pays.
/// </summary>
public class RewardedVideo : Behaviour
{
    public void showRewardedVideo()
    {
        GameRuntime.Ads.ShowRewardedVideo(GiveReward);
        // The reward never arrives inside the show call, so this always comes first.
        PluginsInitialization.isRewarded = false;
    }

    /// <summary>The reward callback.</summary>
    public void GiveReward()
    {
        if (!PluginsInitialization.isRewarded)
        {
            PluginsInitialization.isRewarded = true;
            if (ZKCallbackHandler.instance is { IsAlive: true } handler)
            {
                handler.rewardedVideoComplete();
            }
        }
    }
}
