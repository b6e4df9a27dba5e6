namespace Korvane.Level;

/// <summary>A windmill of the scenery: a pooled entity with nothing of its own to do.</summary>
public class Mill : Entity
{
}
