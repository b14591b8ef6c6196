using System.Globalization;
using Curbside.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Ui;
using Curbside.Progression;

namespace Curbside.Selection;

/// <summary>
/// A button of the level list that shows whether its level is open, offered for a rewarded video (the
/// level right after the highest unlocked one) or locked. Pressing an open or locked level's button
/// scrolls the list there; pressing the offered level's button only asks for the video. The reward,
/// when the video is watched to its end, unlocks exactly that level (if it is still the one offered),
/// once per request, selects it and opens the list again on it. A video that is not ready, or is closed
/// early, says so on screen and changes nothing.
/// </summary>
public class ZKLevelLockButton : Behaviour
{
    public const int Open = 0;
    public const int Offered = 1;
    public const int Locked = 2;

    /// <summary>Seconds a notice stays on screen.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>Frames a finished video may take to pay its reward before it counts as closed early.</summary>
    public const int RewardGraceFrames = 3;

    public const string NotReadyNotice = "No video is ready yet. Try again in a moment.";

    /// <summary>The level position the button stands for; −1: the page the list rests on.</summary>
    public int levelIndex;

    public int nextSceneIndex;

    public int rvSceneIndex;

    public bool hideIfLocked;

    public bool connectButtonAction;

    public Sprite? lockSprite;

    public Sprite? rvSprite;

    /// <summary>0 open, 1 offered for a rewarded video, 2 locked.</summary>
    public int action;

    public Image? lockImage;

    /// <summary>Where the button's short messages to the player go; may be missing.</summary>
    public Text? noticeText;

    /// <summary>A reward has been granted since a lock button was last enabled.</summary>
    public static bool rewarded;

    // The level the video in flight was asked for; −1: no request is waiting for its reward.
    private int _requestedLevel = -1;
    private int _framesSinceVideo;
    private string? _notice;
    private ZKLevelSelectionManager? _selection;

    /// <summary>The level a video request of this button is waiting on; −1 when none is.</summary>
    public int requestedLevel => _requestedLevel;

    /// <summary>Open (0) up to the unlocked position u, offered (1) at u + 1, locked (2) beyond.</summary>
    public static int classify(int position)
    {
        var levels = ZKLevelManager.instance;
        var unlocked = levels is { IsAlive: true } ? levels.unlockedLevelForMode(levels.selectedMode) : 0;
        return position <= unlocked ? Open : position == unlocked + 1 ? Offered : Locked;
    }

    /// <summary>The reward callback: unlocks and selects the requested level, once, if it is still the one offered.</summary>
    public void rewardedVideoComplete()
    {
        if (rewarded || _requestedLevel < 0 || !IsAlive)
        {
            return;
        }

        var level = _requestedLevel;
        _requestedLevel = -1;
        if (ZKLevelManager.instance is not { IsAlive: true } levels)
        {
            return;
        }

        var mode = levels.selectedMode;
        var unlocked = levels.unlockedLevelForMode(mode);
        if (level != unlocked + 1 || level >= levels.levelsListForMode(mode).Count)
        {
            Say("Level " + Number(level) + " is no longer the one offered: nothing was unlocked.");
            return;
        }

        levels.unlockedLevelForMode(mode, level);
        levels._selectedLevelIndex = levels.ClampSelection(level);
        rewarded = true;
        Log.Info("Level " + Number(level) + " unlocked by a rewarded video.");
        Engine.Scenes.ReloadActiveScene();
    }

    /// <summary>The click: scroll to an open or locked level; ask for the video of the offered one.</summary>
    public void onClick()
    {
        if (action == Offered)
        {
            requestVideo();
            return;
        }

        // A button that follows the page has nowhere else to go: the list stays where it is.
        if (levelIndex >= 0)
        {
            FindObjectOfType<ZKScrollRectPagination>()?.gotoPage(levelIndex);
        }
    }

    /// <summary>Asks for the rewarded video; nothing is unlocked until its reward arrives.</summary>
    public void requestVideo()
    {
        var level = levelIndex >= 0 ? levelIndex : FindObjectOfType<ZKLevelSelectionManager>()?.selectedLevelItem ?? -1;
        if (level < 0 || classify(level) != Offered)
        {
            return;
        }

        if (!GameRuntime.IsAttached || !GameRuntime.Ads.IsReady(AdKind.RewardedVideo))
        {
            Say(NotReadyNotice);
            return;
        }

        rewarded = false;
        _requestedLevel = level;
        _framesSinceVideo = 0;
        GameRuntime.Ads.ShowRewardedVideo(rewardedVideoComplete);
    }

    protected override void Awake()
    {
        action = classify(levelIndex);
        ShowState(initial: true);
        if (connectButtonAction && GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(onClick);
        }
    }

    protected override void OnEnable() => rewarded = false;

    protected override void Update()
    {
        if (levelIndex == -1 && FindSelection() is { } manager)
        {
            action = classify(manager.selectedLevelItem);
            ShowState(initial: false);
        }

        WatchVideo();
    }

    private ZKLevelSelectionManager? FindSelection()
    {
        if (_selection is not { IsAlive: true })
        {
            _selection = FindObjectOfType<ZKLevelSelectionManager>();
        }

        return _selection;
    }

    /// <summary>A video that ended without paying (closed early) says so and leaves the level locked.</summary>
    private void WatchVideo()
    {
        if (_requestedLevel < 0 || !GameRuntime.IsAttached)
        {
            return;
        }

        var ads = GameRuntime.Ads;
        var playing = ads is BuiltInAdNetwork network ? network.Showing == AdKind.RewardedVideo : !ads.IsReady(AdKind.RewardedVideo);
        if (playing)
        {
            _framesSinceVideo = 0;
            return;
        }

        if (++_framesSinceVideo > RewardGraceFrames)
        {
            Say("The video was closed before its end: level " + Number(_requestedLevel) + " stays locked.");
            _requestedLevel = -1;
        }
    }

    private void ShowState(bool initial)
    {
        var image = GetComponent<Image>();
        switch (action)
        {
            case Open:
                if (lockImage is not null && lockImage.SceneObject.ActiveSelf)
                {
                    lockImage.SceneObject.SetActive(false);
                }

                if (!initial && image is not null)
                {
                    image.Enabled = true;
                }

                break;
            case Offered:
                ShowLock(rvSprite);
                if (!initial && image is not null)
                {
                    image.Enabled = !Name.Contains("NextButton", StringComparison.Ordinal);
                }

                break;
            default:
                ShowLock(lockSprite);
                if (hideIfLocked)
                {
                    if (initial)
                    {
                        SceneObject.SetActive(false);
                    }
                    else if (image is not null)
                    {
                        image.Enabled = false;
                    }
                }

                break;
        }
    }

    private void ShowLock(Sprite? sprite)
    {
        if (lockImage is null)
        {
            return;
        }

        if (!ReferenceEquals(lockImage.Sprite, sprite))
        {
            lockImage.Sprite = sprite;
        }

        if (!lockImage.SceneObject.ActiveSelf)
        {
            lockImage.SceneObject.SetActive(true);
        }
    }

    private void Say(string message)
    {
        Log.Info(message);
        if (noticeText is null)
        {
            return;
        }

        _notice = message;
        noticeText.Value = message;
        CancelInvoke(nameof(clearNotice));
        Invoke(nameof(clearNotice), NoticeSeconds);
    }

    /// <summary>Takes this button's notice off the screen, unless another has replaced it.</summary>
    public void clearNotice()
    {
        if (noticeText is not null && ReferenceEquals(noticeText.Value, _notice))
        {
            noticeText.Value = string.Empty;
        }
    }

    private static string Number(int position) => (position + 1).ToString(CultureInfo.InvariantCulture);
}
