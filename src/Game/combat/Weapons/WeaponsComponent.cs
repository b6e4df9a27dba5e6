using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>
/// The hero's weapon set, one per weapon slot of its character at its stored level, held under a
/// "Weapons" object of the hero. One weapon (or the empty one) is in hand at a time.
/// </summary>
public sealed class WeaponsComponent : IEnumerable<Weapon>, IDisposable
{
    public event Action<Weapon>? WeaponSelected;

    // Weapons a hero gave up as it went (each hero previewed in turn on the characters page): one of a
    // template, out of play, until the next hero's set takes it. Per runtime, gone with it.
    private static readonly ConditionalWeakTable<Runtime, Dictionary<SceneObject, Weapon>> Spares = new();

    private readonly List<Weapon> _weapons = [];
    private readonly Weapon _noWeapon;
    private readonly SceneObject _holder;

    public WeaponsComponent(CharacterController hero, Weapon noWeapon)
    {
        _noWeapon = noWeapon;
        _holder = new SceneObject("Weapons");
        _holder.Transform.SetParent(hero.Transform, false);
        _holder.Transform.LocalPosition = Vector3.Zero;
        Arm(hero);
    }

    // Out of play and empty, between Disarm and the renewal that arms it again.
    private bool _disarmed;

    // The weapons of the hero's stored level, in slot order, none in hand.
    private void Arm(CharacterController hero)
    {
        var level = GameData.Characters.GetCharacterLevel(hero.Id);
        for (var slot = 0; slot < hero.WeaponSlotCount; slot++)
        {
            if (hero.LevelWeapon(slot, level) is not { } template)
                continue;
            var weapon = TakeSpare(hero, template) ?? SceneObject.Instantiate(template, _holder.Transform);
            weapon.Initialize(hero);
            _weapons.Add(weapon);
        }
        SetActiveWeapon(_noWeapon);
    }

    /// <summary>
    /// A kept hero may keep the set: the weapons its stored level gives, in order, each still as its
    /// template made it and of a kind whose reset undoes a round.
    /// </summary>
    public bool Fits(CharacterController hero)
    {
        if (_holder.IsDestroyed || !ReferenceEquals(_holder.Transform.Parent, hero.Transform))
            return false;
        var level = GameData.Characters.GetCharacterLevel(hero.Id);
        var count = 0;
        for (var slot = 0; slot < hero.WeaponSlotCount; slot++)
        {
            if (hero.LevelWeapon(slot, level) is not { } template)
                continue;
            if (count == _weapons.Count)
                return false;
            var weapon = _weapons[count++];
            if (!weapon.IsAlive() || !weapon.IsReusable || !ReferenceEquals(weapon.Transform.Parent, _holder.Transform)
                || !ReferenceEquals(weapon.SceneObject.Origin, template.SceneObject) || !TemplateLook.Fits(weapon.SceneObject, template.SceneObject))
                return false;
        }
        return count == _weapons.Count;
    }

    /// <summary>Back to a new set's state, out of play until <see cref="Renew"/>: every weapon as its template made it, none in hand.</summary>
    public void ResetForRound()
    {
        PutAway();
        foreach (var weapon in _weapons)
            weapon.ResetForRound();
    }

    /// <summary>No weapon in hand or chosen, the holder off and back at the hero.</summary>
    private void PutAway()
    {
        WeaponSelected = null;
        IsWeaponLocked = false;
        ActiveWeapon = null!;
        _holder.SetActive(false);
        _holder.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Whether the set's holder is still the hero's, so <see cref="Disarm"/> may keep it.</summary>
    public bool HeldBy(CharacterController hero) => !_holder.IsDestroyed && ReferenceEquals(_holder.Transform.Parent, hero.Transform);

    /// <summary>
    /// The hero is made anew, as another character or at another level: its weapons go (as they would
    /// with a new set; those given up have left already), and the holder stays, empty and out of play,
    /// for <see cref="Renew"/> to arm as a new set would be.
    /// </summary>
    public void Disarm()
    {
        PutAway();
        foreach (var weapon in _weapons)
        {
            // Off before it leaves the holder: on its own it would come back in play.
            var part = weapon.SceneObject;
            part.SetActive(false);
            part.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(part);
        }
        _weapons.Clear();
        _disarmed = true;
    }

    /// <summary>The kept set comes back in where a new one would be made: each weapon in turn comes in and is given to the hero.</summary>
    public void Renew(CharacterController hero)
    {
        _holder.Transform.SetAsLastSibling();
        _holder.SetActive(true);
        if (_disarmed)
        {
            _disarmed = false;
            Arm(hero);
            return;
        }
        foreach (var weapon in _weapons)
        {
            weapon.SceneObject.SetActive(true);
            weapon.Initialize(hero);
        }
        SetActiveWeapon(_noWeapon);
    }

    /// <summary>
    /// The hero is going: each weapon of a kind that resets in full and that another character or the
    /// selected one carries leaves it, reset and out of play as a destroyed one would be, for the next
    /// hero's set; the others go with the hero.
    /// </summary>
    public void GiveUp(CharacterController hero, Runtime runtime)
    {
        var spares = Spares.GetOrCreateValue(runtime);
        var selected = Selected();
        // A spare kept for a hero no longer selected would wait all game.
        foreach (var (template, spare) in spares)
        {
            if (Shared(template) || Carries(selected, template))
                continue;
            spares.Remove(template);
            if (spare.IsAlive())
                SceneObject.Destroy(spare.SceneObject);
        }
        for (var i = _weapons.Count - 1; i >= 0; i--)
        {
            var weapon = _weapons[i];
            if (!weapon.IsAlive() || !weapon.IsReusable || weapon.SceneObject.Origin is not { } template
                || spares.TryGetValue(template, out var kept) && kept.IsAlive() || !(Shared(template) || Carries(selected, template))
                || !TemplateLook.Fits(weapon.SceneObject, template))
                continue;
            runtime.Renew(weapon.SceneObject);
            weapon.ResetForRound();
            weapon.Transform.SetParent(null, worldPositionStays: false);
            spares[template] = weapon;
            _weapons.RemoveAt(i);
        }
    }

    /// <summary>
    /// Adds the weapons each character's first preview after <paramref name="onStand"/> would copy: its
    /// own at its stored level, one of a template, less those a spare or the hero on the stand hands on
    /// (as <see cref="GiveUp"/> keeps them).
    /// </summary>
    public static void AddPreviewCopies(List<SceneObject> into, CharacterController? onStand, Runtime runtime)
    {
        var from = into.Count;
        Spares.TryGetValue(runtime, out var spares);
        var selected = Selected();
        foreach (var character in GameSettings.CharactersList)
        {
            if (onStand.IsAlive() && onStand!.Id == character.Id)
                continue;
            var level = GameData.Characters.GetCharacterLevel(character.Id);
            for (var slot = 0; slot < character.WeaponSlotCount; slot++)
            {
                if (character.LevelWeapon(slot, level)?.SceneObject is not { } template || Listed(into, from, template)
                    || spares is not null && spares.TryGetValue(template, out var spare) && spare.IsAlive()
                    || onStand.IsAlive() && HandsOn(onStand!, template, selected))
                    continue;
                into.Add(template);
            }
        }
    }

    private static bool Listed(List<SceneObject> list, int from, SceneObject template)
    {
        for (var i = from; i < list.Count; i++)
            if (ReferenceEquals(list[i], template))
                return true;
        return false;
    }

    // The hero carries a weapon of the template that its giving up keeps as a spare.
    private static bool HandsOn(CharacterController hero, SceneObject template, CharacterController? selected)
    {
        if (hero.WeaponsComponent is not { } set)
            return false;
        foreach (var weapon in set._weapons)
            if (weapon.IsAlive() && weapon.IsReusable && ReferenceEquals(weapon.SceneObject.Origin, template)
                && (Shared(template) || Carries(selected, template)) && TemplateLook.Fits(weapon.SceneObject, template))
                return true;
        return false;
    }

    // A spare may live as long as the game: only a weapon more than one character carries (every
    // hero's sword; most other kinds belong to one) is kept, and the selected hero's own, which the
    // stand comes back to when the characters page closes.
    private static bool Shared(SceneObject template)
    {
        var carriers = 0;
        foreach (var character in GameSettings.CharactersList)
            if (Carries(character, template) && ++carriers > 1)
                return true;
        return false;
    }

    private static bool Carries(CharacterController? character, SceneObject template)
    {
        if (character is null)
            return false;
        for (var slot = 0; slot < character.WeaponSlotCount; slot++)
            if (ReferenceEquals(character.LevelWeapon(slot, 1)?.SceneObject, template)
                || ReferenceEquals(character.LevelWeapon(slot, int.MaxValue)?.SceneObject, template))
                return true;
        return false;
    }

    private static CharacterController? Selected()
    {
        var id = GameData.Characters.SelectedCharacterId;
        foreach (var character in GameSettings.CharactersList)
            if (character.Id == id)
                return character;
        return null;
    }

    // A weapon the last hero gave up comes in where a new one would be made, as a renewed object does.
    private Weapon? TakeSpare(CharacterController hero, Weapon template)
    {
        if (hero.SceneObject.Runtime is not { } runtime || !Spares.TryGetValue(runtime, out var spares)
            || !spares.Remove(template.SceneObject, out var spare) || !spare.IsAlive())
            return null;
        spare.Transform.SetParent(_holder.Transform, worldPositionStays: false);
        spare.SceneObject.SetActive(true);
        return spare;
    }

    /// <summary>The object the weapons hang under, a child of the hero.</summary>
    public SceneObject Holder => _holder;

    /// <summary>The weapon in hand; the empty weapon's template when none.</summary>
    public Weapon ActiveWeapon { get; private set; } = null!;

    /// <summary>Set while the player holds a weapon by hand: weapon chests leave the selection alone.</summary>
    public bool IsWeaponLocked { get; set; }

    public void SelectWeapon(WeaponType weaponType)
    {
        if (Find(weaponType) is not { } weapon)
            return;
        SetActiveWeapon(weapon);
        WeaponSelected?.Invoke(weapon);
    }

    public void ImproveWeapon(WeaponType weaponType)
    {
        if (Find(weaponType) is { } weapon && weapon.Level.Value < weapon.MaxLevel)
            weapon.Level.Value++;
    }

    /// <summary>Empty hands, every weapon thrown away at the world origin; levels stay.</summary>
    public void DropWeapons()
    {
        SetActiveWeapon(_noWeapon);
        foreach (var weapon in _weapons)
            weapon.Drop(Vector3.Zero);
    }

    public void Dispose() => SceneObject.Destroy(_holder);

    public List<Weapon>.Enumerator GetEnumerator() => _weapons.GetEnumerator();

    IEnumerator<Weapon> IEnumerable<Weapon>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void SetActiveWeapon(Weapon weapon)
    {
        if (ActiveWeapon is not null)
            ActiveWeapon.IsActive.Value = false;
        ActiveWeapon = weapon;
        if (weapon.Type != WeaponType.None)
            weapon.IsActive.Value = true;
    }

    private Weapon? Find(WeaponType weaponType)
    {
        foreach (var weapon in _weapons)
            if (weapon.Type == weaponType)
                return weapon;
        Log.Error("Unexpected weapon type: " + weaponType);
        return null;
    }
}
