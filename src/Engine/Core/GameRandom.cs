namespace Korvane.Engine;

/// <summary>
/// The one uniform generator of the game. Seedable so tests and the autoplay repeat exactly.
/// </summary>
public static class GameRandom
{
    // xoshiro128** keeps the sequence identical on every platform and .NET version.
    private static uint _s0, _s1, _s2, _s3;

    static GameRandom() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Scale(min, max, Value);

    /// <summary>
    /// min + (max - min) x unit, kept inside the range: rounding alone can land one step past max.
    /// </summary>
    internal static float Scale(float min, float max, float unit) =>
        Math.Clamp(min + (max - min) * unit, Math.Min(min, max), Math.Max(min, max));

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    public static uint NextUInt()
    {
        // One sequence for the whole game, drawn in frame order: a draw from a build on a worker
        // thread would race the game's and make seeded runs differ.
        if (WorkerBuild.OnThisThread)
            throw new InvalidOperationException("The game's random numbers were drawn while content was built ahead on a worker thread; draw them in a hook (created, enabled, first frame), which runs on the game's thread");
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 16);
    }
}
