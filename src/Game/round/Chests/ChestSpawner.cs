namespace Korvane.Level.Chests;

/// <summary>Places a pooled chest at its own place whenever its block is enabled.</summary>
public class ChestSpawner : EntitySpawner<Chest>
{
    internal void SetTemplate(Chest template) => _template = template;
}
