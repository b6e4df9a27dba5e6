using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>
/// The one way to a rewarded video: asks whether one is loaded, shows it with game audio paused and
/// reports the outcome under the placement's tag. One video is in flight at a time; one that never
/// answers counts as not finished after <see cref="RewardedVideoTimeout"/> seconds, so the game
/// never stays silent behind a loading window.
/// </summary>
public sealed class AdManager : SceneSingleton<AdManager>
{
    public const string UnavailableMessage = "Ad is unavailable when trying to ShowRewardedAd";
    public const string UnexpectedTagMessage = "Unexpected reward tag: ";
    public const string BusyMessage = "A rewarded ad is already showing; refused: ";
    public const string TimeoutMessage = "Rewarded ad gave no answer in time: ";
    public const string LateAnswerMessage = "Rewarded ad answered after its time-out, ignored: ";

    /// <summary>Real seconds a rewarded video may stay unanswered.</summary>
    public const float RewardedVideoTimeout = 90f;

    private static readonly HashSet<string> KnownTags =
    [
        "Revive", "AdChest", "AdChestContext", "RestoreEnergyAd", "DailyCrownsOffer", "GameOverVideoCrowns",
        "DoubleKingsChestGold", "DoubleQuestReward", "ParallelLockedChestUnlock", "PremiumPackAd", "ShopAdCrowns",
        "RenewQuest0", "RenewQuest1", "RenewQuest2",
        "ChestUnlockingStartNow0", "ChestUnlockingStartNow1", "ChestUnlockingStartNow2", "ChestUnlockingStartNow3",
        "ChestUnlockingFinishNow0", "ChestUnlockingFinishNow1", "ChestUnlockingFinishNow2", "ChestUnlockingFinishNow3",
        "TestDriveCharacter0", "TestDriveCharacter1", "TestDriveCharacter2",
    ];

    /// <summary>
    /// The tag of a numbered placement (a slot's, a row's): the known tag's own text when it is one, so a
    /// slot shown or refreshed makes no new text.
    /// </summary>
    public static string IndexedTag(string prefix, int index)
    {
        Span<char> tag = stackalloc char[64];
        if (index >= 0 && prefix.Length <= 48)
        {
            prefix.CopyTo(tag);
            index.TryFormat(tag[prefix.Length..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
            if (KnownTags.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(tag[..(prefix.Length + digits)], out var known))
                return known;
        }
        return prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static event Action<string?>? AdNotFinished;
    public static event Action<string?>? AdFinished
    {
        add => AdFinishedSubscribers.Add(value);
        remove => AdFinishedSubscribers.Remove(value);
    }

    // Pages' ad buttons and cards join at each showing: a delegate's join made a new one each time.
    private static readonly Subscribers<string?> AdFinishedSubscribers = new();
    public static event Action? InterstitialShown;
    public static event Action? BeforeAdShown;

    private string? _adTag;
    private float _previousVolume = 1f;
    private Action? _adFinishedCallback;
    private IAdMediationProxy? _mediationProxy;
    private bool _isAdShowing;
    private DelayedCallHandle _timeoutCall;
    private Action? _onTimeout;
    private string? _timedOutTag;

    /// <summary>A rewarded video has been started and has not answered yet.</summary>
    public static bool IsAdShowing => Instance._isAdShowing;

    public static bool IsRewardedVideoAdReady => Instance._mediationProxy?.IsRewardedVideoAvailable() ?? false;

    public static bool IsInterstitialAdReady => false;

    public static bool IsIntrusiveInterstitialAdReady => false;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        var proxy = NativeAdMediationProxy.Create(Transform);
        Use(proxy);
    }

    /// <summary>Puts a proxy in place of the native one (start-up, tests).</summary>
    public void Use(IAdMediationProxy proxy)
    {
        if (_mediationProxy is not null)
            _mediationProxy.RewardedVideoFinished -= OnRewardedVideoFinished;
        _mediationProxy = proxy;
        proxy.Initialize();
        proxy.RewardedVideoFinished += OnRewardedVideoFinished;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _timeoutCall);
        if (_mediationProxy is not null)
            _mediationProxy.RewardedVideoFinished -= OnRewardedVideoFinished;
    }

    public static void ShowRewardedAd(string adTag, Action<bool>? beforeAdShownCallback, Action? adFinishedCallback) =>
        Instance.Show(adTag, beforeAdShownCallback, adFinishedCallback);

    public static void GMAdFinished() => AdFinishedSubscribers.Invoke(null);

    public static void ShowTestSuit()
    {
    }

    public static void ShowBanner()
    {
    }

    public static void CloseBanner() => Instance._mediationProxy?.CloseBanner();

    public static void ShowInterstitialAd()
    {
        Instance._mediationProxy?.ShowInterstitial();
        InterstitialShown?.Invoke();
    }

    private void Show(string adTag, Action<bool>? beforeAdShownCallback, Action? adFinishedCallback)
    {
        if (_isAdShowing)
        {
            // The video on screen keeps its caller and the tag-wide events; only this caller hears it got nothing.
            Log.Warning(BusyMessage + adTag, this);
            beforeAdShownCallback?.Invoke(false);
            return;
        }
        if (_mediationProxy is null || !_mediationProxy.IsRewardedVideoAvailable())
        {
            beforeAdShownCallback?.Invoke(false);
            Log.Error(UnavailableMessage, this);
            return;
        }
        BeforeAdShown?.Invoke();
        beforeAdShownCallback?.Invoke(true);
        _adTag = adTag;
        _timedOutTag = null;
        _adFinishedCallback = adFinishedCallback;
        var audio = Audio;
        _previousVolume = audio?.Volume ?? 1f;
        if (audio is not null)
            audio.IsPaused = true;
        _isAdShowing = true;
        DelayedCalls.AfterRealSeconds(ref _timeoutCall, RewardedVideoTimeout, _onTimeout ??= OnTimeout);
        _mediationProxy.ShowRewardedVideo();
    }

    private void OnTimeout()
    {
        if (!_isAdShowing)
            return;
        Log.Warning(TimeoutMessage + _adTag, this);
        OnRewardedVideoFinished(false);
        _timedOutTag = _adTag;
    }

    public void OnRewardedVideoFinished(bool isSuccess)
    {
        if (!_isAdShowing)
        {
            if (_timedOutTag is not null)
                Log.Warning(LateAnswerMessage + _timedOutTag + (isSuccess ? " (finished)" : " (not finished)"), this);
            _timedOutTag = null;
            return;
        }
        _isAdShowing = false;
        DelayedCalls.Stop(ref _timeoutCall);
        if (Audio is { } audio)
        {
            audio.IsPaused = false;
            audio.Volume = _previousVolume;
        }
        var tag = _adTag;
        var callback = _adFinishedCallback;
        _adFinishedCallback = null;
        if (!isSuccess)
        {
            AdNotFinished?.Invoke(tag);
            return;
        }
        Log.Info("Ad finished", this);
        if (!IsExpectedTag(tag))
            Log.Error(UnexpectedTagMessage + tag, this);
        GameSettings.AdsCompleted.Value += 1;
        AdFinishedSubscribers.Invoke(tag);
        callback?.Invoke();
    }

    public static bool IsExpectedTag(string? tag) =>
        tag is not null && (KnownTags.Contains(tag) || tag.StartsWith("TestDrive", StringComparison.Ordinal) || tag.StartsWith("CharacterAd", StringComparison.Ordinal));

    private AudioSystem? Audio => (Runtime ?? Runtime.Current)?.GetSystem<AudioSystem>();

    internal static void ResetState()
    {
        AdNotFinished = null;
        AdFinishedSubscribers.Clear();
        InterstitialShown = null;
        BeforeAdShown = null;
    }
}
