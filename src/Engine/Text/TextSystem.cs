namespace Korvane.Engine;

/// <summary>
/// The font metrics of this runtime: fixed ones on the headless host, the window's fonts on the
/// desktop (which replaces <see cref="Metrics"/> before the first frame).
/// </summary>
public sealed class TextSystem : EngineSystem
{
    public IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            _metrics = value;
            Canvas.AllLayoutsChanged();
        }
    }

    private IFontMetrics _metrics = new FixedFontMetrics();
}
