/// <summary>How a follower kind becomes the player's.</summary>
public enum FollowerObtainingType
{
    None = 0,
    StrictPhase = 1,
    RandomPhase = 2,
    Shop = 3,
}
