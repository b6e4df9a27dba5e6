using Korvane.Engine;

/// <summary>An editor-set float range; both ends can come out.</summary>
public class RandomSingleRange
{
    [Data] private float _min;
    [Data] private float _max;

    public RandomSingleRange()
    {
    }

    public RandomSingleRange(float min, float max)
    {
        _min = min;
        _max = max;
    }

    public float GetValue() => GameRandom.Range(_min, _max);
}
