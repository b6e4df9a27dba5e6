/*
 * Chooses between two chests each time it places one. The choice is made again at every game reset
 * and whenever a character is received, since either may follow a change in what decides it. While
 * enabled it also listens for opened helmet chests, and saves that the gift is spent once its own
 * is opened.
 */
using Korvane.Engine;

namespace Korvane.Level.Chests;

/// <summary>
/// The home area's chest: the one-time gift chest while it is unopened and a character is still
/// to be won, the plain chest otherwise.
/// </summary>
public sealed class TowerChestSpawner : ChestSpawner
{
    [Data] private HelmetChest? _helmetChest;
    private Action<HelmetChest>? _onChestOpened;
    private Action? _onReset;
    private Action<string, string>? _onCharacterReceived;

    internal void SetUp(HelmetChest giftChest, Chest plainChest)
    {
        _helmetChest = giftChest;
        SetTemplate(plainChest);
    }

    /// <summary>
    /// Which chest comes is known only at placement, so none is promised ahead.
    /// </summary>
    public override Entity? CertainTemplate => null;

    protected override void PlaceObject()
    {
        if (_helmetChest is not null && !GameData.IsTowerGiftChestOpened && IsAnyCharacterLocked())
            PlaceObject(_helmetChest);
        else
            base.PlaceObject();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!GameData.IsTowerGiftChestOpened)
            HelmetChest.Opened += _onChestOpened ??= OnChestOpened;
        GameController.Reset += _onReset ??= PlaceObject;
        GameController.CharacterReceived += _onCharacterReceived ??= OnCharacterReceived;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        HelmetChest.Opened -= _onChestOpened;
        GameController.Reset -= _onReset;
        GameController.CharacterReceived -= _onCharacterReceived;
    }

    // The first two characters are everyone's from the start.
    private static bool IsAnyCharacterLocked()
    {
        var characters = GameSettings.CharactersList;
        // With two characters or fewer the loop never runs and the plain chest is placed. Any
        // state other than True counts as locked.
        for (var i = 2; i < characters.Count; i++)
            if ((int)GameData.Characters.IsUnlocked(characters[i].Id) != (int)SecureBoolean.True)
                return true;
        return false;
    }

    private void OnChestOpened(HelmetChest chest)
    {
        // The event is static and reports every helmet chest, so only the one placed here counts.
        // It is raised only when a chest slot was free: a gift that fell for lack of one stays
        // unopened and is offered again.
        if (ReferenceEquals(chest, Instance))
            GameData.IsTowerGiftChestOpened = true;
    }

    /// <summary>
    /// This may have been the last locked character, which turns the gift into the plain chest.
    /// </summary>
    private void OnCharacterReceived(string characterId, string source) => PlaceObject();
}
