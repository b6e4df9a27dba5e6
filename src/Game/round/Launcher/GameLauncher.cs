using Assets.Scripts.Player.Characters;
using Assets.Scripts.Services.SocialNetworking;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.LockedChests;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane;

/// <summary>
/// The launcher scene: background and publication notice for the screen's shape, the age-rating
/// button, and the start button that starts the native SDK and hands over to the main scene, the
/// only scene change of the game.
/// </summary>
public class GameLauncher : Behaviour
{
    public const string MainSceneName = "main_optim";
    public const string NativeHelperClassName = "PublisherNativeHelper";
    public const string ShownPermissionAgreeViewKey = "isShownPermissionAgreeView";
    public static string LAST_PERMISSION_TIMESTAMP = "LAST_PERMISSION_TIMESTAMP";
    private const long PermissionRepeatSeconds = 172800;

    [Data] private SceneObject? _portraitBack;
    [Data] private SceneObject? _landscapeBack;
    [Data] private float _logoDuration;
    [Data] private ChinesePermissionWindow? _permissionsExplanationWindow;
    [Data] public AgeTipsWindow? ageTipsWindow;
    [Data] public ButtonComponent? ageButton;
    [Data] public SceneObject? publicationPortrait;
    [Data] public SceneObject? publicationLandscape;
    [Data] public Image? startBtnImg;
    [Data] public ButtonComponent? startBtn;
    [Data] private TencentLogin? _tencentLogin;
    [Data] private UiAudioManager? _uiAudioManager;
    private bool _isPortrait;
    [Data] public ChinesePermissionWindow? chinesePermissionWindow;
    private NativeClass? _requestedAndroidCallback;

    public bool IsPortrait => _isPortrait;

    /// <summary>The scene load the start button began, once it has been pressed.</summary>
    public SceneLoadOperation? MainSceneLoad { get; private set; }

    /// <summary>Runs once when the game loads, before the first scene.</summary>
    public static void OnRuntimeMethodLoad()
    {
        DisableAnalytics();
        // Before anything reads the player's data: what no build writes is put right once.
        StoredValuesRepair.Run();
    }

    /// <summary>The engine's own analytics and performance reports stay off; this host has none to switch.</summary>
    public static void DisableAnalytics() => Log.Info("DisableAnalytics func");

    protected override void OnCreated()
    {
        DisableAnalytics();
        // The main scene is read on worker threads while the launcher shows. It is built there too,
        // with the data its objects' hooks read: in a window at once, headless while the switch waits.
        var runtime = Runtime!;
        runtime.Scenes.Prefetch(MainSceneName);
        var assets = runtime.Assets;
        runtime.Scenes.StartAlongside(MainSceneName, () =>
        {
            GameSettings.LoadAhead(assets);
            FollowersData.LoadAhead(assets);
            LockedChestsDescriptions.LoadAhead(assets);
            CommonCharactersParameters.LoadAhead(assets);
        });
    }

    protected override void OnEnabled()
    {
        if (ageButton is not null)
            ageButton.Click += AgeButtonClick;
        if (startBtn is not null)
            startBtn.Click += OnStartButtonClick;
        if (_tencentLogin is not null)
        {
            ButtonComponent.Subscribe(_tencentLogin.buttonQQ, TencentQQButtonClick);
            ButtonComponent.Subscribe(_tencentLogin.buttonWeChar, TencentWeCharButtonClick);
        }
    }

    protected override void OnDisabled()
    {
        if (ageButton is not null)
            ageButton.Click -= AgeButtonClick;
        if (startBtn is not null)
            startBtn.Click -= OnStartButtonClick;
        if (_tencentLogin is not null)
        {
            ButtonComponent.Unsubscribe(_tencentLogin.buttonQQ, TencentQQButtonClick);
            ButtonComponent.Unsubscribe(_tencentLogin.buttonWeChar, TencentWeCharButtonClick);
        }
    }

    protected override void OnFirstFrame()
    {
        if (IsPortraitOrientation())
        {
            _portraitBack?.SetActive(true);
            if (ageButton is not null)
                ageButton.Transform.LocalScale = Vector3.One;
            publicationPortrait?.SetActive(true);
        }
        else
        {
            _landscapeBack?.SetActive(true);
            if (ageButton is not null)
                ageButton.Transform.LocalScale = new Vector3(2, 2, 2);
            publicationLandscape?.SetActive(true);
            startBtnImg?.SetNativeSize();
        }
        UpdateOrientation();
    }

    protected override void OnFrame()
    {
        var size = Runtime!.ScreenSize;
        if ((_isPortrait && size.Y < size.X) || (!_isPortrait && size.X < size.Y))
            UpdateOrientation();
    }

    private bool IsPortraitOrientation() => Runtime!.Display.Orientation switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => true,
        ScreenOrientation.AutoRotation => Runtime.ScreenSize.X < Runtime.ScreenSize.Y,
        _ => false,
    };

    public void UpdateOrientation()
    {
        var size = Runtime!.ScreenSize;
        _isPortrait = size.X < size.Y;
        _portraitBack?.SetActive(_isPortrait);
        _landscapeBack?.SetActive(!_isPortrait);
    }

    public void AgeButtonClick(ButtonComponent button) => ageTipsWindow?.Show(static () => { });

    private void OnStartButtonClick(ButtonComponent button) => ClickStartBtn();

    public void ClickStartBtn()
    {
        if (startBtn is not null)
        {
            if (!startBtn.IsInteractive)
                return;
            startBtn.IsInteractive = false;
        }
        else if (MainSceneLoad is not null)
        {
            return;
        }
        ShowPrivacy();
    }

    public void ShowPrivacy() => StartLoadMainScene();

    public void StartLoadMainScene()
    {
        var runtime = Runtime!;
        _requestedAndroidCallback ??= new NativeClass(runtime.Native, NativeHelperClassName);
        try
        {
            _requestedAndroidCallback.CallStatic("Android_NewSDKInit");
        }
        catch (NativeCallException)
        {
            // The SDK start-up is optional: the game needs nothing it does.
        }
        if (_uiAudioManager is not null)
            runtime.Destroy(_uiAudioManager.SceneObject);
        MainSceneLoad = runtime.Scenes.LoadAsync(MainSceneName);
    }

    public void TencentTemplate(bool show) => _tencentLogin?.tencentTrans?.SetActive(show);

    public void TencentQQButtonClick(ButtonComponent button) => SocialNetworksManager.Authenticate(SocialNetworkType.QQ, null);

    public void TencentWeCharButtonClick(ButtonComponent button) => SocialNetworksManager.Authenticate(SocialNetworkType.WeChar, null);

    public void ShowPerssionAgreeView()
    {
        Runtime!.Preferences.SetInt(ShownPermissionAgreeViewKey, 1);
        if (chinesePermissionWindow is null)
            return;
        chinesePermissionWindow.OptionSelected += ClickPermissionBtn;
        chinesePermissionWindow.Show();
    }

    public void ClickPermissionBtn(bool option)
    {
        if (chinesePermissionWindow is not null)
            chinesePermissionWindow.OptionSelected -= ClickPermissionBtn;
        // A refusal skips the native permission start-up; the game goes on without it.
        if (option)
        {
            _requestedAndroidCallback ??= new NativeClass(Runtime!.Native, NativeHelperClassName);
            try
            {
                _requestedAndroidCallback.CallStatic("Android_NewPermissionInit");
            }
            catch (NativeCallException)
            {
                // Permissions are asked again where they are needed.
            }
        }
        StartLoadMainScene();
    }

    public bool isShownPermissionAgreeView() => true;

    public static bool IsTimeSpanEnough()
    {
        var now = GetTimeStampSec();
        var last = GetLastTimeStampSeconds();
        if (last != 0 && now - last < PermissionRepeatSeconds)
            return false;
        SaveLastTimeStampSeconds();
        return true;
    }

    public static long GetTimeStampSec() => (long)(UnbiasedTime.DeviceUtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static long GetLastTimeStampSeconds()
    {
        var text = Preferences.GetString(LAST_PERMISSION_TIMESTAMP, "0");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public static void SaveLastTimeStampSeconds() =>
        Preferences.SetString(LAST_PERMISSION_TIMESTAMP, GetTimeStampSec().ToString(CultureInfo.InvariantCulture));

    private static IPreferenceStore Preferences =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime is running")).Preferences;

    public void ChineseMode(Action? callback)
    {
    }

    public void PermissionsExplanationWindowOnOptionSelected(bool option)
    {
    }

    public void OnAuthenticatedHandle(SocialNetworkType type)
    {
    }
}
