using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// A bar with "value / maximum" that eases up to a new target along a curve instead of jumping; a
/// lower or equal target jumps. It disables itself once it has come to rest.
/// </summary>
public class LazyProgressComponent : Behaviour
{
    [Data] private Label? _progressLabel;
    [Data] private Image? _progressImage;
    // Seconds since the last change -> how far the bar has come, 0 to 1.
    [Data] private Curve _fillCurve = Curve.Line(0f, 0f, 0.5f, 1f);

    private int _targetValue;
    private string _format = "";
    private float _progressUpdatedTimestamp;
    private int _previousValue;
    private int _shownValue = -1;
    private int _shownMax = -1;

    public SceneObject? ProgressLabel => _progressLabel?.SceneObject;

    public int MaxValue { get; set; }

    /// <summary>The value the bar shows now.</summary>
    public float ShownValue { get; private set; }

    public int TargetValue
    {
        get => _targetValue;
        set
        {
            if (!Enabled || !SceneObject.ActiveInHierarchy)
                _previousValue = _targetValue;
            _targetValue = value;
            Enabled = true;
            if (_previousValue >= value || string.IsNullOrEmpty(_format))
                _previousValue = value;
            else
                _progressUpdatedTimestamp = Now;
        }
    }

    private float Now => (float)(Runtime?.Clock.Time ?? 0);

    // Its "value / maximum" is written into the label: the room for it is made with the page.
    protected override void OnMadeAhead() => _progressLabel?.ReserveText();

    protected override void OnCreated()
    {
        _format = _progressLabel?.Text ?? "";
        UpdateProgress();
    }

    protected override void OnFrame() => UpdateProgress();

    protected override void OnDisabled() => _previousValue = _targetValue;

    protected virtual void UpdateProgress()
    {
        var t = Math.Clamp(_fillCurve.Evaluate(Now - _progressUpdatedTimestamp), 0f, 1f);
        var shown = _previousValue + (_targetValue - _previousValue) * t;
        ShownValue = shown;
        // No maximum yet: an empty bar rather than a division by zero.
        if (_progressImage is not null)
            _progressImage.FillAmount = MaxValue != 0 ? Math.Clamp(shown / MaxValue, 0f, 1f) : 0f;
        WriteLabel((int)shown);
        if (shown >= _targetValue)
            Enabled = false;
    }

    private void WriteLabel(int shown)
    {
        if (_progressLabel is null || string.IsNullOrEmpty(_format) || (shown == _shownValue && MaxValue == _shownMax))
            return;
        _shownValue = shown;
        _shownMax = MaxValue;
        LabelFormats.Show(_progressLabel, _format, shown, MaxValue);
    }
}
