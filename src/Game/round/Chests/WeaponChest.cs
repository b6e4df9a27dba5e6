/*
 * Pays out coins on opening, then picks a weapon from the hero's slots and announces it through a
 * static event. The chest does not equip anything itself; that is left to the event's subscribers.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Level.Chests;

/// <summary>Spills coins and hands the hero one of its character's basic weapons.</summary>
public class WeaponChest : Chest
{
    public static event Action<WeaponChest, CharacterController, WeaponType>? Opened
    {
        add => OpenedSubscribers.Add(value);
        remove => OpenedSubscribers.Remove(value);
    }
    private static readonly Subscribers<WeaponChest, CharacterController, WeaponType> OpenedSubscribers = new();

    [Data] private int _coins;

    public override void Open(bool onlyDisableInteraction)
    {
        base.Open(onlyDisableInteraction);
        // Coins come before the hero check, so they spill even with no hero to arm.
        GameController.SpawnCoins(CachedTransform.Position, _coins, -1f, 1);
        var hero = GameController.PlayerCharacter;
        if (hero is null)
            return;
        OpenedSubscribers.Invoke(this, hero, ChooseWeapon(hero));
    }

    /// <summary>The sword during the first tutorial; otherwise any basic weapon (a repeated one weighs more).</summary>
    public static WeaponType ChooseWeapon(CharacterController hero)
    {
        if (!GameData.Tutorial.IsInitialTutorialComplete)
            return WeaponType.Sword;
        var weapons = hero.CharacterWeapons;
        var count = 0;
        foreach (var slot in weapons)
            if (slot.BasicWeapon is not null)
                count++;
        // Open still raises the event with None, so subscribers must accept it.
        if (count == 0)
            return WeaponType.None;
        // The pick counts filled slots only. With slots A, empty, B, A the count is 3: pick 1
        // passes A, skips the empty slot and returns B, while picks 0 and 2 both give A.
        var pick = GameRandom.Range(0, count);
        foreach (var slot in weapons)
        {
            if (slot.BasicWeapon is not { } weapon)
                continue;
            if (pick-- == 0)
                return weapon.Type;
        }
        return WeaponType.None;
    }
}
