using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The wait before a portal teleports the hero: a fill growing from empty to full, then gone.</summary>
public class TeleportationProgress : Behaviour
{
    [Data] private Image? _fill;

    private float _timeout;
    private float _remainingTimeout;

    public float Timeout => _timeout;

    public void Display(float timeout)
    {
        _timeout = timeout;
        _remainingTimeout = timeout;
        if (_fill is not null)
            _fill.FillAmount = 1f;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (_remainingTimeout > 0f)
        {
            _remainingTimeout -= Runtime!.Clock.DeltaTime;
            if (_fill is not null && _timeout > 0f)
                _fill.FillAmount = 1f - Math.Max(_remainingTimeout, 0f) / _timeout;
            return;
        }
        SceneObject.SetActive(false);
    }
}
