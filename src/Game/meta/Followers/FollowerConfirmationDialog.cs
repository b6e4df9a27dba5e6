/*
 * Offers one follower kind, set through FollowerType, for purchase or for a test drive. The main
 * button closes the dialog and reports a yes through OnOptionSelected, charging nothing itself. A
 * finished video runs StartTestDrive, which changes the shared follower state directly and reports
 * no answer.
 */
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI.Windows;

/// <summary>Buys a follower kind for stars, or lends it for a few rounds after a video when a test drive is due.</summary>
public class FollowerConfirmationDialog : DialogWindow
{
    public const string TestDriveTagPrefix = "TestDriveFollower_";

    [Data] private AdButtonComponent? _testDriveButton;
    [Data] private ButtonComponent? _mainButton;
    [Data] private Label? _priceLabel;

    private FollowerType _followerType;
    private Action<ButtonComponent>? _onMain;

    public AdButtonComponent? TestDriveButton => _testDriveButton;
    public ButtonComponent? MainButton => _mainButton;

    /// <summary>
    /// Setting the kind also updates the price and the ad tag, so both match the follower on offer.
    /// A kind missing from FollowersData shows a price of 0.
    /// </summary>
    public FollowerType FollowerType
    {
        get => _followerType;
        set
        {
            _followerType = value;
            var price = FollowersData.Data.TryGetValue(value, out var data) ? data.Price : 0;
            if (_priceLabel is not null)
                _priceLabel.Text = Money.ToString(price, ResourceType.Stars);
            if (_testDriveButton is not null)
                _testDriveButton.AdTag = TestDriveTagPrefix + value;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_testDriveButton is not null)
            _testDriveButton.OnAdFinished = StartTestDrive;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // The button needs three things: the next test drive time has passed, no test drive rounds
        // are left, and a video is ready. This is decided on enabling and not checked again while
        // the dialog stays open.
        var due = GameData.Followers.NextTestDriveTime < UnbiasedTime.UtcNow && GameController.Instance.FollowersTestDriveCounter == 0
            && AdManager.IsRewardedVideoAdReady;
        _testDriveButton?.SceneObject.SetActive(due);
        ButtonComponent.Subscribe(_mainButton, _onMain ??= OnMainClick);
        HapticFeedbackManager.WarningHapticFeedback();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_mainButton, _onMain);
    }

    private void OnMainClick(ButtonComponent _)
    {
        // Gone at once, no closing animation, before the rows hear the answer.
        Hide(true, null);
        OnOptionSelected(true);
    }

    private void StartTestDrive()
    {
        // The next offer is timed from the start of this test drive, not from its end.
        GameData.Followers.NextTestDriveTime = UnbiasedTime.UtcNow.AddSeconds(GameSettings.FollowersTestDriveTimeOffset.TotalSeconds);
        GameData.Followers.TestDriveFollowerType = _followerType;
        GameData.Followers.SelectedFollowerType.Value = _followerType;
        GameController.Instance.FollowersTestDriveCounter = GameSettings.FollowersTestDriveCount;
        // Called once the selected kind and the round counter are in place, so the reset works
        // from the new state.
        FollowersManager.Instance.ResetFollowers();
        WindowsManager.FollowerWindow.Hide(true, null);
        Hide(false, null);
    }
}
