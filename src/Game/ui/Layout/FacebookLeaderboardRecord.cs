using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A leaderboard row whose nickname is a text key (the generated rivals' names).</summary>
public class FacebookLeaderboardRecord : LeaderboardRecord
{
    [Data] private SceneObject? _nicknameLocalizationTarget;

    public void ApplyTranslation() => _nicknameLocalizationTarget?.AddComponent<TextLocalizator>();
}
