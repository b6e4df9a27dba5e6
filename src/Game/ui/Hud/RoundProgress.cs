using System.Globalization;
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.UI;

/// <summary>
/// The run's points against the distance of the next follower still to be rescued: the bar eases up to
/// the points, and the points are written once the bar has reached them.
/// </summary>
public class RoundProgress : Behaviour
{
    public const string FloatingState = "FalconFloating";
    public const string JumpState = "Jump";

    [Data] private Image? _characterIcon;
    [Data] private Image? _followerIcon;
    [Data] private Animator? _followerAnimator;
    [Data] private TextLocalizator? _followerName;
    [Data] private Label? _scoreLabel;
    // The bar: its fill shows value / maximum.
    [Data] private Image? _slider;
    [Data] private Curve _curve = Curve.Line(0f, 0f, 1f, 1f);

    private int _score;
    private double _timestamp;
    private bool _easing;

    public float SliderValue { get; private set; }

    public float SliderMaxValue { get; private set; }

    /// <summary>The first follower of the table still to be rescued in its phase, or null.</summary>
    public static FollowerData? NextStrictPhaseFollower()
    {
        foreach (var data in FollowersData.Data.Values)
        {
            if (data.ObtainingType == FollowerObtainingType.StrictPhase && !GameData.Followers.GetIsFollowerAvailable(data.FollowerType))
                return data;
        }
        return null;
    }

    public void Show(int score)
    {
        var follower = NextStrictPhaseFollower();
        if (follower is null || LevelController.IsWorldWithInfiniteRevives)
            return;
        if (_characterIcon is not null)
            _characterIcon.Sprite = GameController.PlayerCharacter?.PreviewSprite;
        if (_followerIcon is not null)
            _followerIcon.Sprite = follower.Icon;
        _followerName?.SetLocalizationKey(follower.Name);
        _score = score;
        _scoreLabel?.SceneObject.SetActive(false);
        SliderMaxValue = follower.FollowerRescueDistance;
        SetSliderValue(0f);
        _timestamp = Runtime!.Clock.Time;
        SceneObject.SetActive(true);
        _easing = true;
        var flies = follower.FollowerType is FollowerType.Falcon or FollowerType.Fay;
        _followerAnimator.PlayState(flies ? FloatingState : JumpState);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        if (!_easing)
            return;
        SetSliderValue(_curve.Evaluate((float)(Runtime!.Clock.Time - _timestamp)) * _score);
        // A score past the rescue distance fills the bar and is still written.
        if (SliderValue < Math.Min(_score, SliderMaxValue))
            return;
        _easing = false;
        if (_scoreLabel is null)
            return;
        _scoreLabel.Text = _score.ToString(CultureInfo.InvariantCulture);
        _scoreLabel.SceneObject.SetActive(true);
    }

    // Like a slider: the value stays within 0 and the maximum.
    private void SetSliderValue(float value)
    {
        SliderValue = Math.Clamp(value, 0f, Math.Max(SliderMaxValue, 0f));
        if (_slider is not null)
            _slider.FillAmount = SliderMaxValue > 0f ? SliderValue / SliderMaxValue : 0f;
    }
}
