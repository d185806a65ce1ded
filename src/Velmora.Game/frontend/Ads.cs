using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The game's advertising gateway, here as a stand-in of ours: no network and no advertising
/// library. An "advertisement" is a full-screen overlay that says plainly that it is a stand-in; a
/// full-screen one can be closed after <see cref="InterstitialCloseAfter"/> seconds, a rewarded
/// "video" runs <see cref="RewardedLength"/> seconds and pays only when it ran to the end. The
/// race screen's banner is a labelled strip at the top of the screen. Callers decide when.
/// </summary>
public sealed class Ads : Component
{
    public const int CanvasSortOrder = 950;
    public const float InterstitialCloseAfter = 5f;
    public const float RewardedLength = 15f;
    public const string StandInLabel = "Stand-in advertisement: this build shows no real adverts";

    // The six unit settings: production and test units of the stand-in service.
    public const string ProductionBannerUnit = "velmora-standin/banner";
    public const string ProductionInterstitialUnit = "velmora-standin/interstitial";
    public const string ProductionRewardedUnit = "velmora-standin/rewarded";
    public const string TestBannerUnit = "velmora-standin/test-banner";
    public const string TestInterstitialUnit = "velmora-standin/test-interstitial";
    public const string TestRewardedUnit = "velmora-standin/test-rewarded";

    /// <summary>Use the service's test units (and show the device identifier) instead of the game's own.</summary>
    public bool testAds;

    /// <summary>A rewarded video was asked for and has not finished.</summary>
    public bool pressed;

    /// <summary>What the current rewarded video pays when it earns its reward.</summary>
    public System.Action? callBackAction;

    public static Ads? Instance
    {
        get => GameEngine.Current?.Single<Ads>();
        set => GameEngine.Require.SetSingle(value);
    }

    public string BannerAdUnit => testAds ? TestBannerUnit : ProductionBannerUnit;

    public string InterstitialAdUnit => testAds ? TestInterstitialUnit : ProductionInterstitialUnit;

    public string RewardedAdUnit => testAds ? TestRewardedUnit : ProductionRewardedUnit;

    /// <summary>The current full-screen advertisement of the stand-in service.</summary>
    public StandInAd? interstitial { get; private set; }

    /// <summary>The current rewarded advertisement.</summary>
    public StandInAd? rewardedAd { get; private set; }

    /// <summary>The banner strip while one exists (created hidden; loading shows it).</summary>
    public UiImage? banner { get; private set; }

    public Canvas canvas { get; private set; } = null!;

    /// <summary>The full-screen overlay of whichever advertisement is on screen.</summary>
    public UiImage overlay { get; private set; } = null!;

    public UiText overlayTitle { get; private set; } = null!;

    public UiText overlayText { get; private set; } = null!;

    public UiBar overlayProgress { get; private set; } = null!;

    public UiButton closeButton { get; private set; } = null!;

    /// <summary>The advertisement on screen, or null.</summary>
    public StandInAd? showing { get; private set; }

    /// <summary>Real seconds the advertisement on screen has been shown.</summary>
    public float shownFor { get; private set; }

    /// <summary>Interstitials and rewarded videos shown so far (for the log and tests).</summary>
    public int interstitialsShown { get; private set; }

    public int rewardedShown { get; private set; }

    /// <summary>One advertisement of the stand-in service: it loads on the frame after its request.</summary>
    public sealed class StandInAd
    {
        internal StandInAd(string unit, bool rewarded)
        {
            this.unit = unit;
            this.rewarded = rewarded;
        }

        public string unit { get; }

        public bool rewarded { get; }

        public bool loaded { get; internal set; }

        /// <summary>Shown already: a shown advertisement is used up.</summary>
        public bool used { get; internal set; }

        public bool earned { get; internal set; }
    }

    protected override void Awake()
    {
        if (!Singletons.Claim(this))
        {
            return;
        }
        GameObject.DontDestroyOnLoad();
        BuildOverlay();
        if (testAds)
        {
            // The stand-in service needs no registered device, so the message only names the test units.
            ScreenMessage.Instance?.ShowMessage("Test adverts: units " + BannerAdUnit + ", " + InterstitialAdUnit + ", " + RewardedAdUnit);
        }
        Log.Info("Advertising: the stand-in service is in use (no network, no real adverts)");
        RequestInterstitial();
        RequestRewarded();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        // The stand-in's "network": a requested advertisement has loaded by the next frame.
        MarkLoaded(interstitial);
        if (rewardedAd is { loaded: false } pending)
        {
            pending.loaded = true;
            OnRewardedLoaded();
        }
        if (showing == null)
        {
            return;
        }
        shownFor += Engine.Time.UnscaledDeltaTime;
        if (showing.rewarded)
        {
            overlayProgress.Value = Math.Clamp(shownFor / RewardedLength, 0f, 1f);
            if (!showing.earned && shownFor >= RewardedLength)
            {
                showing.earned = true;
                OnRewardEarned();
                overlayText.Text = "Reward earned. " + StandInLabel + ".";
                closeButton.Text = "Close";
            }
            else if (!showing.earned)
            {
                overlayText.Text = StandInLabel + ".\nThe reward comes after " + Seconds(RewardedLength - shownFor) + "; closing now gives nothing.";
            }
        }
        else
        {
            bool canClose = shownFor >= InterstitialCloseAfter;
            closeButton.Visible = canClose;
            overlayText.Text = StandInLabel + "." + (canClose ? "" : "\nYou can close this in " + Seconds(InterstitialCloseAfter - shownFor) + ".");
        }
    }

    /// <summary>Shows a full-screen advertisement now, or as soon as one has loaded.</summary>
    public void InterstitialAd()
    {
        if (interstitial is { loaded: true, used: false })
        {
            Show(interstitial);
        }
        else
        {
            RequestInterstitial();
            var wanted = interstitial!;
            funcs.WaitUntil(() => wanted.loaded, () =>
            {
                Show(wanted);
                funcs.InvokeWithFrameTimer(RequestInterstitial, 0.001f, this);
            }, this);
        }
        Log.Info("Print Called Interstitial Ad");
    }

    /// <summary>Shows a rewarded video; <paramref name="action"/> runs only when it has run to the end.</summary>
    public void RewardedVideoAd(System.Action? action)
    {
        if (pressed)
        {
            return;
        }
        callBackAction = action;
        pressed = true;
        Log.Info("CALLING REWARED");
        if (rewardedAd is not { loaded: true, used: false })
        {
            RequestRewarded();
        }
        if (rewardedAd is { loaded: true, used: false })
        {
            Show(rewardedAd);
        }
        // Otherwise the loaded notification shows it (see OnRewardedLoaded).
    }

    /// <summary>A new banner for <see cref="BannerAdUnit"/>, replacing any existing one; hidden until loaded.</summary>
    public void RequestBanner()
    {
        DestroyBanner();
        banner = canvas.Root.AddPanel("banner", new Color32(250, 250, 250, 235));
        banner.Place(Anchor.Top, new Vector2(0, 4), new Vector2(468, 60));
        banner.RaycastTarget = false;
        var text = banner.AddText("Stand-in banner (" + BannerAdUnit + ")", 18, color: new Color32(30, 30, 40), name: "bannerText").Stretch(8, 4, 8, 4);
        text.RaycastTarget = false;
        banner.Visible = false;
    }

    /// <summary>Shows the banner that was requested (nothing happens without one).</summary>
    public void LoadBanner()
    {
        if (banner == null)
        {
            Log.Info("No banner to load");
            return;
        }
        banner.Visible = true;
    }

    public void DestroyBanner()
    {
        banner?.RemoveFromParent();
        banner = null;
    }

    /// <summary>The close control: a rewarded video closed before its end pays nothing.</summary>
    public void Close()
    {
        var ad = showing;
        if (ad == null)
        {
            return;
        }
        if (!ad.rewarded && shownFor < InterstitialCloseAfter)
        {
            return;
        }
        showing = null;
        overlay.Visible = false;
        if (ad.rewarded)
        {
            // Closed (early or not): the request is over. Leaving it pending would refuse every
            // later rewarded video, so the next one is asked for at once.
            if (!ad.earned)
            {
                Log.Info("Rewarded video closed before its end: no reward");
                callBackAction = null;
            }
            pressed = false;
            RequestRewarded();
        }
    }

    private void RequestInterstitial()
    {
        interstitial = new StandInAd(InterstitialAdUnit, rewarded: false);
        Log.Info("Requested Interstitial");
    }

    private void RequestRewarded() => rewardedAd = new StandInAd(RewardedAdUnit, rewarded: true);

    private static void MarkLoaded(StandInAd? ad)
    {
        if (ad != null)
        {
            ad.loaded = true;
        }
    }

    private void OnRewardedLoaded()
    {
        if (pressed && rewardedAd is { used: false } ad)
        {
            Show(ad);
        }
    }

    private void OnRewardEarned()
    {
        var action = callBackAction;
        callBackAction = null;
        pressed = false;
        action?.Invoke();
    }

    private void Show(StandInAd ad)
    {
        if (showing != null && !ReferenceEquals(showing, ad))
        {
            // One advertisement at a time: a second request while one is on screen waits for none.
            Log.Info("An advertisement is already on screen");
            return;
        }
        ad.used = true;
        showing = ad;
        shownFor = 0f;
        overlay.Visible = true;
        overlay.BringToFront();
        overlayTitle.Text = ad.rewarded ? "Rewarded video" : "Advertisement";
        overlayProgress.Visible = ad.rewarded;
        overlayProgress.Value = 0f;
        closeButton.Visible = ad.rewarded;
        closeButton.Text = ad.rewarded ? "Close (no reward)" : "Close";
        if (ad.rewarded)
        {
            rewardedShown++;
        }
        else
        {
            interstitialsShown++;
        }
        Update();
    }

    private void BuildOverlay()
    {
        var go = new GameObject("AdsCanvas", Engine);
        go.Transform.SetParent(Transform, false);
        canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var t = canvas.Theme;
        overlay = canvas.Root.AddImage("adOverlay", new Color32(8, 10, 16, 250));
        overlay.RaycastTarget = true;
        var card = overlay.AddPanel("adCard", t.PanelLight).Place(Anchor.Center, Vector2.Zero, new Vector2(820, 420));
        card.AddText("STAND-IN", t.SmallSize, color: t.Warning, name: "standIn").StretchTop(18, 28);
        overlayTitle = card.AddText("Advertisement", t.TitleSize, name: "adTitle").StretchTop(50, 64);
        overlayTitle.Bold = true;
        overlayText = card.AddText("", t.BodySize, color: t.TextDim, name: "adText").StretchTop(130, 120, 40, 40);
        overlayText.Wrap = true;
        overlayProgress = card.AddBar("adProgress", t.Success).StretchTop(262, 24, 80, 80);
        closeButton = card.AddButton("Close", Close, ButtonStyle.Secondary, "adClose").Place(Anchor.Bottom, new Vector2(0, -28), new Vector2(320, t.ButtonHeight));
        overlay.Visible = false;
    }

    private static string Seconds(float s) => Math.Ceiling(Math.Max(0f, s)).ToString(CultureInfo.InvariantCulture) + " s";
}
