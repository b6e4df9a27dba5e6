using Korvane.Engine;

/// <summary>An editor-set integer range with both ends included.</summary>
public class RandomInt32Range
{
    [Data] private int _min;
    [Data] private int _max;

    public RandomInt32Range()
    {
    }

    public RandomInt32Range(int min, int max)
    {
        _min = min;
        _max = max;
    }

    public int Max => _max;

    public int GetValue() => GameRandom.Range(_min, _max + 1);
}
