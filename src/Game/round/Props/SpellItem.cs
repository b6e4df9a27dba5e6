/*
 * Each enabling picks a spell, at random or by _spellType, and Initialize puts that spell's icon
 * and background on the scroll. SetSpell replaces the pick and redraws it. The player's touch
 * passes the stored spell to the hero and switches the collider off, and ResetObject turns the
 * collider back on for another use.
 */
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

namespace Korvane.Level;

/// <summary>A spell scroll lying in a level: the hero's touch gives it the spell it shows.</summary>
public class SpellItem : Entity
{
    public const string IsCollectedParameter = "IsCollected";
    public const string NoRandomSpellMessage = "Unable to get random available spell!";
    public const string NoSpellDataMessage = "Unable to get spell data for spell type: ";

    [Data] private bool _isRandomSpell = true;
    [Data] private SpellType _spellType = SpellType.MagicSword;
    [Data] private SpriteRenderer? _icon;
    [Data] private SpriteRenderer? _backgroundImage;
    [Data] private AudioClip? _openSound;
    [Data] private Animator? _animator;
    [Data] private Collider? _collider;
    private SpellsData.SpellData? _spellData;
    private AudioSource? _audioSource;

    public SpellsData.SpellData? SpellData => _spellData;

    protected override void OnCreated()
    {
        base.OnCreated();
        _audioSource = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnEnabled()
    {
        _spellData = _isRandomSpell ? GameData.Tower.GetRandomAvailableSpellData() : SpellsData.GetElementBySpellType(_spellType);
        Initialize();
    }

    /// <summary>
    /// Call this after the object is enabled: OnEnabled picks again and would overwrite a spell set
    /// earlier.
    /// </summary>
    public void SetSpell(SpellType spellType)
    {
        _spellData = SpellsData.GetElementBySpellType(spellType);
        Initialize();
    }

    private void Initialize()
    {
        // With no spell the sprites keep what they showed before, and OnTriggerBegin ignores the
        // hero, so the scroll cannot be collected.
        if (_spellData is null)
        {
            Log.Error(_isRandomSpell ? NoRandomSpellMessage : NoSpellDataMessage + _spellType, this);
            return;
        }
        if (_icon is not null)
            _icon.Sprite = _spellData.Icon;
        if (_backgroundImage is not null)
            _backgroundImage.Sprite = _spellData.IsPassive ? GameSettings.PassiveSpellBackgroundSprite : GameSettings.ActiveSpellBackgroundSprite;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)PhysicsLayer.Player || _spellData is null)
            return;
        GameController.PlayerCharacter?.ActivateSpell(_spellData);
        _animator?.SetBool(IsCollectedParameter, true);
        // The spell stays in _spellData after the pickup, so the disabled collider is what keeps a
        // second touch from activating it again.
        if (_collider is not null)
            _collider.Enabled = false;
        UiAudioManager.PlayOneShot(_audioSource, _openSound);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_collider is not null)
            _collider.Enabled = true;
        _animator?.SetBool(IsCollectedParameter, false);
    }
}
