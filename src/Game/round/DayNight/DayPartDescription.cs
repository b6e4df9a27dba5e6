using Korvane.Engine;

namespace Korvane.Enviroment;

/// <summary>
/// One part of a world's day: the colours it moves to from the part before, how fast (over the part's
/// progress 0..1) and how long it lasts.
/// </summary>
public sealed class DayPartDescription
{
    [Data] private Color _skyColor = Color.White;
    [Data] private Color _skyBottomColor = Color.White;
    [Data] private Color _spritesColor = Color.White;
    [Data] private Curve _colorEffectCurve = Curve.Line(0f, 0f, 1f, 1f);
    [Data] private Curve _gradientOffset = Curve.Constant(0f);
    [Data] private float _length = 60f;

    public DayPartDescription()
    {
    }

    /// <summary>A part made in code (tests, tools), its colours moving linearly and its gradient unshifted.</summary>
    public DayPartDescription(Color skyColor, Color skyBottomColor, Color spritesColor, float length)
    {
        _skyColor = skyColor;
        _skyBottomColor = skyBottomColor;
        _spritesColor = spritesColor;
        _length = length;
    }

    public Color SkyColor => _skyColor;
    public Color SkyBottomColor => _skyBottomColor;
    public Color SpritesColor => _spritesColor;
    public Curve ColorEffectCurve => _colorEffectCurve;
    public Curve GradientOffset => _gradientOffset;
    public float Length => _length;
}
