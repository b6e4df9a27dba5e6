using Korvane.Engine;

/// <summary>
/// The hero. For now only the identity data of a hero template that settings, stores and screens read;
/// movement, contacts and combat come with the hero itself.
/// </summary>
public class CharacterController : Behaviour
{
    [Data] private string _id = "";
    [Data] private int _serializationIndex;
    [Data] private int _initialLevel = 1;
    [Data] private Sprite? _previewSprite;

    /// <summary>The character id the player data keys its level, ownership and selection by.</summary>
    public string Id => _id;

    /// <summary>The character's index in the progress snapshot and in the icon lookup of the settings.</summary>
    public int SerializationIndex => _serializationIndex;

    public int InitialLevel => _initialLevel;

    /// <summary>The cached preview, or the sprite of the hero's own renderer the first time.</summary>
    public Sprite? PreviewSprite => _previewSprite ??= GetComponent<SpriteRenderer>()?.Sprite;
}
