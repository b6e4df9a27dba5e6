using Korvane.Engine;

/// <summary>Something in the world that acts for a hero: the hero's dashes drive it.</summary>
public interface IPlayerOwnedEntity
{
    Entity SceneEntity { get; }

    Transform CachedTransform { get; }

    CharacterController? Owner { get; }
}
