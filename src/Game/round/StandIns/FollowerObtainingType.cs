/// <summary>How a follower is obtained; stand-in until the followers are built.</summary>
public enum FollowerObtainingType
{
    Default = 0,
    StrictPhase = 1,
}
