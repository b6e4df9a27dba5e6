using Korvane.Engine;

/// <summary>A monster's speech bubble with one emoji; it follows its owner for its short life.</summary>
public sealed class DialogScript : Behaviour
{
    public const float Lifetime = 2f;

    [Data] private SpriteRenderer? _emojiSprite;

    private Transform? _transform;
    private Transform? _ownerTransform;

    public string DialogType { get; private set; } = "";

    public Sprite? Emoji => _emojiSprite?.Sprite;

    protected override void OnFirstFrame()
    {
        SceneObject.Destroy(SceneObject, Lifetime);
        _transform = Transform;
    }

    public void Initialize(string dialogType, Transform? ownerTransform)
    {
        Initialize(ownerTransform);
        Initialize(dialogType);
    }

    public void Initialize(Transform? ownerTransform) => _ownerTransform = ownerTransform;

    public void Initialize(string dialogType)
    {
        DialogType = dialogType;
        if (GetComponent<AudioSource>() is { } audio && GameData.Settings.IsSoundsTurnedOff)
            audio.Mute = true;
        var speech = SpeechControllerScript.Instance;
        if (speech is null || _emojiSprite is null)
            return;
        var emoji = dialogType switch
        {
            "Mockery" => speech.MonsterMockery(),
            "KillerMockery" => speech.KillerMockery(),
            "MonsterTaunt" => speech.MonsterTaunt(),
            "MonsterLastCry" => speech.MonsterLastCry(),
            _ => _emojiSprite.Sprite,
        };
        if (emoji is not null)
            _emojiSprite.Sprite = emoji;
    }

    protected override void OnFrame()
    {
        if (_ownerTransform.IsAlive())
            (_transform ?? Transform).Position = _ownerTransform!.Position;
    }
}
