using System.Globalization;
using Korvane.Engine;

/// <summary>Shows the frame rate, counted over quarter seconds of scaled time.</summary>
public class FPSMonitor : Behaviour
{
    public const int UpdateRate = 4;

    [Data] private Label? _fpsText;

    private int _framesCount;
    private float _deltaTime;

    /// <summary>The last text shown ("60 fps").</summary>
    public string Text { get; private set; } = "";

    protected override void OnFrame() => Count(Runtime!.Clock.DeltaTime);

    internal void Count(float frameTime)
    {
        _framesCount++;
        _deltaTime += frameTime;
        if (_deltaTime > 1f / UpdateRate)
        {
            Text = string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", _framesCount / _deltaTime);
            if (_fpsText is not null)
                _fpsText.Text = Text;
            _framesCount = 0;
            // The time past the quarter second counts towards the next one.
            _deltaTime -= 1f / UpdateRate;
        }
    }
}
