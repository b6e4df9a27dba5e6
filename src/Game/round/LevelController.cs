/// <summary>
/// Builds the level while the hero runs. For now only the current world that pools and scenery follow.
/// </summary>
public sealed class LevelController : SceneSingleton<LevelController>
{
    public static Observable<WorldName> CurrentWorldName { get; } = new(WorldName.Summerland);
}
