namespace Korvane.Engine;

/// <summary>
/// The state an animator plays: its name, how far it is (1 = one play-through; it keeps growing while
/// looping or after the end) and its length in seconds at the state's speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
