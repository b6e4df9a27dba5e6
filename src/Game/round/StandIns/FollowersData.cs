/// <summary>Stand-in for the follower table until the followers are built; empty unless filled.</summary>
public static class FollowersData
{
    public static Dictionary<FollowerType, FollowerData> Data { get; } = [];
}
