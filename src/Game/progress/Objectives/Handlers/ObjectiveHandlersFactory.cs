namespace Korvane.Objectives.Handlers;

/// <summary>Builds the handler of an objective; an unknown kind or a wrong parameter count gives none.</summary>
public static class ObjectiveHandlersFactory
{
    private static readonly Dictionary<ObjectiveType, Func<IReadOnlyList<int>, IObjectiveHandler?>> _functors = new()
    {
        [ObjectiveType.CompleteCombo] = static p => p.Count == 1 ? new ObjectiveCompleteComboHandler(p[0]) : null,
        [ObjectiveType.Dash] = static p => p.Count == 0 ? new ObjectiveDashHandler() : null,
        [ObjectiveType.FindChest] = static p => p.Count == 0 ? new ObjectiveFindHandler() : null,
        [ObjectiveType.Destroy] = CreateDestroy,
    };

    /// <summary>
    /// Makes the factory's tables (its builders, the destroy objective's sorted members) now: quests
    /// first unlock at a round's end, where they were made with the first handlers.
    /// </summary>
    public static void MakeTablesAhead()
    {
        _ = _functors.Count;
        EnumIndex.MakeAhead<DestroyableObjectType>();
        EnumIndex.MakeAhead<DeathType>();
        EnumIndex.MakeAhead<ObjectiveWorldName>();
        EnumIndex.MakeAhead<ObjectiveSpellType>();
    }

    public static IObjectiveHandler? Create(ObjectiveData? data) =>
        data is not null && _functors.TryGetValue(data.ObjectiveType, out var create) ? create(data.Parameters) : null;

    private static ObjectiveDestroyHandler? CreateDestroy(IReadOnlyList<int> p)
    {
        if (p.Count != 4
            || !EnumIndex.TryGet<DestroyableObjectType>(p[0], out var kind)
            || !EnumIndex.TryGet<DeathType>(p[1], out var death)
            || !EnumIndex.TryGet<ObjectiveWorldName>(p[2], out var world)
            || !EnumIndex.TryGet<ObjectiveSpellType>(p[3], out var spell))
            return null;
        return new ObjectiveDestroyHandler(kind, death, world, spell);
    }
}
