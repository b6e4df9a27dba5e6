using Korvane.Player.Weapons;
using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Level.Chests;
using Korvane.Player.Characters;

/// <summary>The hero's set-up: its spells, its common effects, and what game events rebuild.</summary>
public partial class CharacterController
{
    public const string MissingSpellDataMessage = "Unable to get SpellData for: ";

    private static readonly List<PassiveSpell> PassiveSpellsBuffer = [];
    private static readonly List<Spell> SpellsBuffer = [];
    private Action<WorldName>? _onWorldChanged;
    private Action<SpellType>? _onSpellLeveledUp;
    private Action<string, string>? _onCharacterLeveledUp;
    private Action<SpellType?>? _onSelectedSpellChanged;
    private Action<WeaponChest, CharacterController, WeaponType>? _onWeaponChestOpened;
    private bool _progressSubscribed;

    public PriceData PriceData => _priceData;

    /// <summary>The price as money text where the game sells the character for it (the red dragon, trophy prices); empty otherwise.</summary>
    public string GetLocalizedPrice() =>
        Id == GameSettings.CharacterIds.RedDragon || _priceData.Price.ResourceType == ResourceType.Trophies ? _priceData.Price.ToString() : "";

    public void PlayFlash() => _anim?.SetTrigger("Flash");

    /// <summary>Replaces every spell the hero carries with the selected one (none: no spell).</summary>
    public void UpdateActiveSpell(SpellType? spellType)
    {
        foreach (var spell in _acquiredSpells)
            if (spell.IsAlive())
                SceneObject.Destroy(spell.SceneObject);
        _acquiredSpells.Clear();
        ActiveSpell = null;
        if (spellType is not { } type)
        {
            DropKeptSpell();
            return;
        }
        if (SpellsData.GetElementBySpellType(type) is not { } data)
        {
            DropKeptSpell();
            Log.Error(MissingSpellDataMessage + type, this);
            return;
        }
        ActivateSpell(data);
        DropKeptSpell();
        if (data.IsPassive)
            return;
        DeactivateSpell(true);
        ActiveSpell = _acquiredSpells.Count > 0 ? _acquiredSpells[0] as ActiveSpell : null;
    }

    /// <summary>Gives the hero the row's spell at the player's level; a spell picked up in a level comes this way too.</summary>
    public void ActivateSpell(SpellsData.SpellData spellData)
    {
        if (spellData.Spell is not { } template)
        {
            Log.Error(MissingSpellDataMessage + spellData.SpellType, this);
            return;
        }
        SceneObject spellObject;
        if (_keptSpell is { } kept && ReferenceEquals(kept.SceneObject.Origin, template.SceneObject))
        {
            // Back in where a new one is placed: at the hero, then the hero's last part.
            _keptSpell = null;
            spellObject = kept.SceneObject;
            spellObject.Transform.Position = Transform.Position;
            spellObject.Transform.Rotation = Quaternion.Identity;
            spellObject.SetActive(template.SceneObject.ActiveSelf);
            spellObject.Transform.SetParent(Transform, true);
        }
        else
        {
            spellObject = SceneObject.Instantiate(template.SceneObject, Transform.Position, Quaternion.Identity);
            spellObject.Transform.SetParent(Transform, true);
        }
        spellObject.Transform.LocalScale = Vector3.One;
        var spell = spellObject.GetComponent<Spell>()!;
        // Copies of a spell on the object's children (more shots of one level) ride for the hero too.
        SpellsBuffer.Clear();
        spellObject.GetComponentsInChildren(SpellsBuffer);
        foreach (var copy in SpellsBuffer)
            copy.Owner = this;
        SpellsBuffer.Clear();
        _acquiredSpells.Add(spell);
        SpellAcquired?.Invoke(this, spell);
    }

    /// <summary>A weapon chest's weapon: selected unless the player holds one by hand, and improved.</summary>
    public void WeaponChestOnOpened(WeaponChest? chest, CharacterController hero, WeaponType weaponType)
    {
        if (weaponType == WeaponType.None || !ReferenceEquals(hero, this) || WeaponsComponent is null)
            return;
        if (!WeaponsComponent.IsWeaponLocked)
            WeaponsComponent.SelectWeapon(weaponType);
        WeaponsComponent.ImproveWeapon(weaponType);
    }

    private void SubscribeProgress()
    {
        if (_progressSubscribed)
            return;
        _progressSubscribed = true;
        LevelController.CurrentWorldName.Changed += _onWorldChanged ??= WorldChanged;
        WeaponChest.Opened += _onWeaponChestOpened ??= WeaponChestOnOpened;
        GameController.SpellLeveledUp += _onSpellLeveledUp ??= OnSpellLeveledUp;
        GameController.CharacterLeveledUp += _onCharacterLeveledUp ??= OnCharacterLeveledUp;
        GameData.Tower.SelectedSpellType.Changed += _onSelectedSpellChanged ??= UpdateActiveSpell;
    }

    private void UnsubscribeProgress()
    {
        if (!_progressSubscribed)
            return;
        _progressSubscribed = false;
        LevelController.CurrentWorldName.Changed -= _onWorldChanged;
        WeaponChest.Opened -= _onWeaponChestOpened;
        GameController.SpellLeveledUp -= _onSpellLeveledUp;
        GameController.CharacterLeveledUp -= _onCharacterLeveledUp;
        GameData.Tower.SelectedSpellType.Changed -= _onSelectedSpellChanged;
    }

    // The trail, the light and the launch arrow every hero carries, placed by their own templates.
    private void AttachCommonEffects()
    {
        if (CommonCharactersParameters.CommonTrail is { } trail)
            SceneObject.Instantiate(trail, Transform);
        if (CommonCharactersParameters.CartoonLight is { } light)
            SceneObject.Instantiate(light, Transform);
        if (CommonCharactersParameters.BallisticArrowTemplate is { } arrow)
        {
            var arrowObject = SceneObject.Instantiate(arrow, Transform);
            arrowObject.SetActive(false);
            _launchArrowTransform = arrowObject.Transform;
        }
        else
        {
            _launchArrowTransform?.SceneObject.SetActive(false);
        }
    }

    private void OnSpellLeveledUp(SpellType spellType)
    {
        if (GameData.Tower.SelectedSpellType.Value == spellType)
            UpdateActiveSpell(spellType);
    }

    private void OnCharacterLeveledUp(string characterId, string source)
    {
        if (characterId != Id)
            return;
        WeaponsComponent?.Dispose();
        WeaponsComponent = new WeaponsComponent(this, CommonCharactersParameters.NoWeapon);
    }

    // Down the Downhill slope the hero goes with a parachute, without weapons and passive spells.
    private void WorldChanged(WorldName worldName)
    {
        if (worldName != WorldName.Downhill)
        {
            LeaveSlope();
            return;
        }
        if (CommonCharactersParameters.Parachute is { } parachute)
        {
            _parachute = SceneObject.Instantiate(parachute, Transform);
            _parachute.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        }
        PassiveSpellsBuffer.Clear();
        SceneObject.GetComponentsInChildren(PassiveSpellsBuffer);
        foreach (var spell in PassiveSpellsBuffer)
            SceneObject.Destroy(spell.SceneObject);
        PassiveSpellsBuffer.Clear();
        WeaponsComponent?.DropWeapons();
    }

    // Back from a Downhill adventure the hero bounces again: nothing else ends the sledding within a round.
    private void LeaveSlope()
    {
        if (!Sliding)
            return;
        Sliding = false;
        // Sledding kept it on the ground without a landing: the next touch down starts the bounce again.
        _isGrounded = false;
        CloseParachute();
        if (_parachute.IsAlive())
            SceneObject.Destroy(_parachute!);
        _parachute = null;
        StopSnowTrail();
    }
}
