using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>
/// Base of every weapon kind. A weapon sits in one of the hero's weapon slots: in hand while
/// <see cref="IsActive"/>, on the hero's back while owned (<see cref="Level"/> above 0) but not in hand.
/// </summary>
public abstract class Weapon : Behaviour
{
    [Data] private Sprite? _weaponPaletteIcon;
    [Data] private Sprite? _weaponAcquisitionIcon;
    [Data] private string _localizationKey = "";
    [Data] private SceneObject? _active;
    [Data] private SceneObject? _backpacked;
    [Data] private WastedWeapon? _wastedWeaponTemplate;
    [Data] private int _initialLevel;
    [Data] private AudioSource? _audioSource;

    public CharacterController? Owner { get; private set; }

    /// <summary>What the weapon leaves where its hero dies.</summary>
    public WastedWeapon? WastedTemplate => _wastedWeaponTemplate;

    private readonly Observable<int> _level = new(0);
    private readonly Observable<bool> _isActive = new(false);

    private Action<bool>? _onIsActiveChanged;
    private Action<CharacterController>? _onDied;
    private Action<CharacterController>? _onRevived;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        _onRevived ??= OnOwnerRevived;
        _onDied ??= OnOwnerDied;
        _onIsActiveChanged ??= OnIsActiveChanged;
    }

    private bool _isActiveSubscribed;

    public Sprite? WeaponPaletteIcon => _weaponPaletteIcon;
    public Sprite? WeaponAcquisitionIcon => _weaponAcquisitionIcon;
    public string LocalizationKey => _localizationKey;
    public AudioSource? AudioSource => _audioSource;

    /// <summary>0 while the hero does not own the weapon.</summary>
    public Observable<int> Level => _level;

    public Observable<bool> IsActive => _isActive;

    public abstract int MaxLevel { get; }

    public abstract WeaponType Type { get; }

    public virtual void Initialize(CharacterController owner)
    {
        Owner = owner;
        CharacterController.Revived += _onRevived ??= OnOwnerRevived;
        CharacterController.Died += _onDied ??= OnOwnerDied;
    }

    public abstract void Use();

    /// <summary>A kind whose every piece of round state <see cref="ResetForRound"/> undoes, so a kept hero may keep it.</summary>
    public virtual bool IsReusable => false;

    /// <summary>
    /// Back to the state its template makes, unowned and out of play: <see cref="Initialize"/> and the
    /// first frame come again as a new one's would. Its kind resets its own state in <see cref="ResetOwnState"/>.
    /// </summary>
    public void ResetForRound()
    {
        if (_onRevived is not null)
            CharacterController.Revived -= _onRevived;
        if (_onDied is not null)
            CharacterController.Died -= _onDied;
        _isActiveSubscribed = false;
        // Whoever listened to the weapon (the interface's slot) listens again as to a new one.
        _level.Reset(0);
        _isActive.Reset(false);
        Owner = null;
        var template = SceneObject.Origin!;
        ResetOwnState(template.GetComponent(GetType()) as Weapon ?? this);
        Transform.LocalPosition = template.Transform.LocalPosition;
        TemplateLook.Restore(SceneObject, template);
        SceneObject.SetActive(false);
    }

    /// <summary>The kind's own round state back as <paramref name="template"/> has it.</summary>
    protected virtual void ResetOwnState(Weapon template)
    {
    }

    public virtual void Drop(Vector3 dropPosition)
    {
        _active?.SetActive(false);
        _backpacked?.SetActive(false);
        if (_wastedWeaponTemplate is not null)
            SceneObject.Instantiate(_wastedWeaponTemplate.SceneObject, dropPosition, Quaternion.Identity);
    }

    /// <summary>The entry of a per-level array for the current level; a weapon acts only once owned, so level 0 reads as level 1.</summary>
    protected T? AtLevel<T>(T[] entries) => entries.Length == 0 ? default : entries[Math.Clamp(_level.Value - 1, 0, entries.Length - 1)];

    /// <summary>
    /// An active instance of a projectile template from the pool, placed at the hero plus the template's
    /// own position with the template's rotation; null without a hero, a template or an instance.
    /// </summary>
    protected T? TakeProjectile<T>(T? template) where T : Projectile
    {
        if (template is null || Owner is null || ProjectilesPool.GetInstance(template, true) is not { } projectile)
            return null;
        projectile.Transform.Position = Owner.Transform.Position + template.Transform.LocalPosition;
        projectile.Transform.Rotation = template.Transform.Rotation;
        return projectile;
    }

    /// <summary>A muzzle puff: the effect's object is switched on when it was off, then it emits.</summary>
    protected static void Emit(ParticleSystem? particles, int count)
    {
        if (particles is null)
            return;
        if (!particles.SceneObject.ActiveSelf)
            particles.SceneObject.SetActive(true);
        particles.Emit(count);
    }

    protected override void OnFirstFrame()
    {
        if (Type != WeaponType.None)
        {
            _isActive.Changed += _onIsActiveChanged ??= OnIsActiveChanged;
            _isActiveSubscribed = true;
        }
        _level.Value = _initialLevel;
    }

    protected override void OnDestroyed()
    {
        if (_onRevived is not null)
            CharacterController.Revived -= _onRevived;
        if (_onDied is not null)
            CharacterController.Died -= _onDied;
        if (_isActiveSubscribed)
            _isActive.Changed -= _onIsActiveChanged;
    }

    private void OnIsActiveChanged(bool isActive)
    {
        if (isActive)
        {
            _active?.SetActive(true);
            _backpacked?.SetActive(false);
            UiAudioManager.Play(_audioSource);
        }
        else
        {
            _active?.SetActive(false);
            if (_level.Value > 0)
                _backpacked?.SetActive(true);
        }
    }

    // Any hero's death drops the weapons: only one hero plays at a time.
    private void OnOwnerDied(CharacterController hero)
    {
        if (_level.Value > 0 && Owner is not null)
            Drop(Owner.Transform.Position);
    }

    private void OnOwnerRevived(CharacterController hero)
    {
        if (Owner is not null && ReferenceEquals(Owner, hero) && Type != WeaponType.None
            && LevelController.CurrentWorldName.Value != WorldName.Downhill)
            OnIsActiveChanged(_isActive.Value);
    }
}
