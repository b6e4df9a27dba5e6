/// <summary>Stand-in for the followers' manager until the followers are built.</summary>
public sealed class FollowersManager : SceneSingleton<FollowersManager>
{
    public int ResetCount { get; private set; }

    public static bool IsIntroTime { get; set; }

    public static bool AreFollowersAvailable { get; set; }

    public void ResetFollowers() => ResetCount++;
}
