using System.Numerics;
using Korvane.Engine;

/// <summary>An editor-set rectangle of vectors: x drawn first, then y, both ends included.</summary>
public class RandomVector2Range
{
    [Data] private float _minX;
    [Data] private float _maxX;
    [Data] private float _minY;
    [Data] private float _maxY;

    public RandomVector2Range()
    {
    }

    public RandomVector2Range(float minX, float maxX, float minY, float maxY)
    {
        _minX = minX;
        _maxX = maxX;
        _minY = minY;
        _maxY = maxY;
    }

    public Vector2 GetValue()
    {
        var x = GameRandom.Range(_minX, _maxX);
        var y = GameRandom.Range(_minY, _maxY);
        return new Vector2(x, y);
    }
}
