/// <summary>
/// A part that takes entities of templates of its own from the pool while it plays (a monster raising
/// skeletons, a chest lighting its pillar): copies of them can be made ahead with the part's own.
/// </summary>
public interface IPlacesEntities
{
    /// <summary>Adds each template it may place, with the most of it one part can have in play at once.</summary>
    void AddPlaced(List<(Entity Template, int Count)> into);

    /// <summary>Notes a template with the most of it wanted at once: the larger of two notes of one template holds.</summary>
    static void Note(List<(Entity Template, int Count)> into, Entity? template, int count)
    {
        if (template is null || count <= 0)
            return;
        for (var i = 0; i < into.Count; i++)
            if (ReferenceEquals(into[i].Template, template))
            {
                if (count > into[i].Count)
                    into[i] = (template, count);
                return;
            }
        into.Add((template, count));
    }
}
