using System.Numerics;
using Korvane.Engine;

/// <summary>
/// A monster's speech bubble with one emoji; it follows its owner for its short life. Bubbles come
/// from the entity pool and go back to it when their life ends, so talk makes no new objects.
/// </summary>
public sealed class DialogScript : Behaviour, IPoolableObject
{
    public const float Lifetime = 2f;

    [Data] private SpriteRenderer? _emojiSprite;

    private Transform? _transform;
    private Transform? _ownerTransform;
    private DelayedCallHandle _lifeCall;
    private Action? _release;
    private bool _inPlay;
    private Sprite? _freshEmoji;
    private Vector3 _freshScale;
    private bool _freshMute;

    public string DialogType { get; private set; } = "";

    public Sprite? Emoji => _emojiSprite?.Sprite;

    /// <summary>Counts the times the bubble was handed out: an owner holding an older count no longer owns it.</summary>
    public int Use { get; private set; }

    Component IPoolableObject.SceneComponent => this;

    IPoolableObject IPoolableObject.CreateInstance() => SceneObject.Instantiate(this);

    /// <summary>A bubble of the template at the position, shown for <see cref="Lifetime"/> seconds.</summary>
    public static DialogScript Show(DialogScript template, Vector3 position, Quaternion rotation)
    {
        var bubble = EntitiesPool.GetInstance(template, position, rotation, activateInstance: true);
        bubble._inPlay = true;
        bubble.Use++;
        DelayedCalls.AfterSeconds(ref bubble._lifeCall, Lifetime, bubble._release ??= bubble.Release);
        return bubble;
    }

    /// <summary>Takes the bubble down early, if it is still the one handed out as <paramref name="use"/>.</summary>
    public void Hide(int use)
    {
        if (use == Use)
            Release();
    }

    protected override void OnCreated()
    {
        _transform = Transform;
        _freshEmoji = _emojiSprite?.Sprite;
        _freshScale = Transform.LocalScale;
        _freshMute = GetComponent<AudioSource>()?.Mute ?? false;
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _lifeCall);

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

    private void Release()
    {
        if (_inPlay && this.IsAlive())
            EntitiesPool.ReleaseInstance(this);
    }

    public void ResetObject()
    {
        _inPlay = false;
        DelayedCalls.Stop(ref _lifeCall);
        _ownerTransform = null;
        DialogType = "";
        if (_emojiSprite is not null)
            _emojiSprite.Sprite = _freshEmoji;
        Transform.LocalScale = _freshScale;
        if (GetComponent<AudioSource>() is { } audio)
            audio.Mute = _freshMute;
    }
}
