using Curbside.Platform.Hosting;

namespace Curbside.Platform.Services;

/// <summary>
/// The game's own test adverts, shown inside the window: a banner across the top, full-screen
/// interstitials and rewarded videos, each clearly labelled and closable. Adverts become ready a
/// moment (real time) after initialisation and after each one shown. A rewarded video pays only when
/// watched to its end: its callback runs in a later frame than the show call, on the main thread,
/// once. While an advert covers the screen it takes the pointer (<see cref="CoversScreen"/>).
/// Switched off (<c>--no-ads</c>), nothing is ever ready and nothing shows, and no ready notice goes out.
/// </summary>
public sealed class BuiltInAdNetwork : EngineSystem, IAdvertisingService
{
    private Action? _pendingReward;
    private Action? _rewardToPay;
    private double _readyAt = double.MaxValue;
    private bool _reportedReady;

    /// <inheritdoc/>
    public event Action? Ready;

    /// <summary>False: the network is off (no adverts at all).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Real seconds after initialisation (and after an advert closes) until the next is ready.</summary>
    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>Length of a rewarded video in real seconds.</summary>
    public double RewardedVideoSeconds { get; set; } = 5.0;

    /// <summary>An interstitial can be closed after this many real seconds.</summary>
    public double InterstitialCloseDelay { get; set; } = 1.0;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent answer given at the last initialisation.</summary>
    public bool Agreed { get; private set; }

    public bool BannerVisible { get; private set; }

    /// <summary>The advert covering the screen now, if any.</summary>
    public AdKind? Showing { get; private set; }

    /// <summary>Real seconds the current advert has been showing.</summary>
    public double ShowingFor { get; private set; }

    public bool CoversScreen => Showing is not null;

    /// <summary>Rewarded video: how much of it has played, 0..1.</summary>
    public float VideoProgress => Showing == AdKind.RewardedVideo ? (float)Math.Clamp(ShowingFor / RewardedVideoSeconds, 0, 1) : 0f;

    /// <summary>Whether the close button of the current advert may be pressed yet.</summary>
    public bool CanClose => Showing switch
    {
        AdKind.Interstitial => ShowingFor >= InterstitialCloseDelay,
        AdKind.RewardedVideo => true,
        _ => false,
    };

    public int InterstitialsShown { get; private set; }

    public int RewardedVideosShown { get; private set; }

    private double Now => Engine?.Time.RealtimeSinceStartup ?? 0;

    public void Initialize(bool agreed)
    {
        if (!Enabled)
        {
            return;
        }

        Agreed = agreed;
        if (!IsInitialized)
        {
            IsInitialized = true;
            _readyAt = Now + LoadSeconds;
            CreateOverlay();
        }
    }

    public bool IsReady(AdKind kind) =>
        Enabled && IsInitialized && (kind == AdKind.Banner || (Showing is null && Now + 1e-9 >= _readyAt));

    public void ShowBanner()
    {
        if (IsReady(AdKind.Banner))
        {
            BannerVisible = true;
        }
    }

    public void HideBanner() => BannerVisible = false;

    /// <summary>Whether the ready notice has gone out.</summary>
    public bool ReportedReady => _reportedReady;

    public void ShowInterstitial()
    {
        if (!IsReady(AdKind.Interstitial))
        {
            return;
        }

        Begin(AdKind.Interstitial);
        InterstitialsShown++;
    }

    public void ShowRewardedVideo(Action onRewarded)
    {
        if (!IsReady(AdKind.RewardedVideo))
        {
            return;
        }

        Begin(AdKind.RewardedVideo);
        _pendingReward = onRewarded;
        RewardedVideosShown++;
    }

    /// <summary>The player pressed the close button (or Escape): an unfinished video pays nothing.</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        _pendingReward = null;
        End();
    }

    public override void AfterInput()
    {
        // A reward earned last frame is paid now, so it never runs inside the show call.
        if (_rewardToPay is { } pay)
        {
            _rewardToPay = null;
            pay();
        }

        // The first time adverts are ready after initialisation, the game hears of it once.
        if (!_reportedReady && IsInitialized && Enabled && Now + 1e-9 >= _readyAt)
        {
            _reportedReady = true;
            Ready?.Invoke();
        }

        var ui = Engine?.Systems.Get<Ui.UiEventSystem>();
        if (ui is not null)
        {
            // The game under a covering advert gets no pointer events.
            ui.Enabled = Showing is null;
        }

        if (Showing is null)
        {
            return;
        }

        ShowingFor += Engine?.Time.UnscaledDeltaTime ?? 0;
        ClosePressed();
        if (Showing == AdKind.RewardedVideo && ShowingFor >= RewardedVideoSeconds)
        {
            _rewardToPay = _pendingReward;
            _pendingReward = null;
            End();
        }
    }

    /// <summary>A press on the close button, or Escape, closes the advert.</summary>
    private void ClosePressed()
    {
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        var input = engine.Input;
        var close = AdLayout.CloseButton(engine.Screen.Width, engine.Screen.Height);
        var pressed = input.GetKeyDown(Input.Key.Escape);
        foreach (var pointer in input.Pointers)
        {
            // Pointers are bottom-left based; the layout is top-left based.
            var p = new System.Numerics.Vector2(pointer.Position.X, engine.Screen.Height - pointer.Position.Y);
            pressed |= pointer.WentDown && close.Contains(p);
        }

        if (pressed)
        {
            Close();
        }
    }

    /// <summary>The overlay that draws the adverts lives on an object of its own that outlasts scene loads.</summary>
    private void CreateOverlay()
    {
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        var holder = engine.Scenes.Persistent.Create("Test adverts");
        holder.AddComponent(new AdOverlay { Network = this });
    }

    private void Begin(AdKind kind)
    {
        Showing = kind;
        ShowingFor = 0;
    }

    private void End()
    {
        Showing = null;
        ShowingFor = 0;
        _readyAt = Now + LoadSeconds;
    }
}
