/*
 * Offers one character and sells it on a click. SetCharacter fills the icon, name and price from a
 * given id, while TrySetRandomNotOwnedCharacter picks the id itself and reports whether there was
 * one to offer. The click handler, attached only while the button is enabled, looks the stored
 * character up again, then charges its price and grants it.
 */
using Korvane.Engine;
using Korvane.LockedChests;

namespace Korvane.UI;

/// <summary>The game-over offer of a character for its price; only the red dragon is sold here.</summary>
public class BuyCharacterButton : ButtonComponent
{
    public const string EmptyIdMessage = "Trying to display BuyCharacterButton with empty characterId!";
    public const string NotFoundMessage = "Not found character with id: ";

    [Data] private Image? _icon;
    [Data] private TextLocalizator? _nameLabel;
    [Data] private Label? _priceLabel;

    private string _characterId = "";
    private Action<ButtonComponent>? _onClick;

    public string CharacterId => _characterId;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Click += _onClick ??= OnClick;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Click -= _onClick;
    }

    public void SetCharacter(string characterId)
    {
        if (string.IsNullOrEmpty(characterId))
        {
            Log.Error(EmptyIdMessage, this);
            return;
        }
        if (CharacterLookup.Find(characterId) is not { } character)
        {
            Log.Error(NotFoundMessage + characterId, this);
            return;
        }
        // Stored only after the lookup succeeds, so an empty or unknown id leaves the previous
        // offer in place, both on screen and for the click.
        _characterId = characterId;
        if (_icon is not null)
            _icon.Sprite = character.PreviewSprite;
        _nameLabel?.SetLocalizationKey(character.Name);
        if (_priceLabel is not null)
            _priceLabel.Text = character.GetLocalizedPrice();
    }

    /// <summary>Sets a character the player has not got and this button sells; false when there is none.</summary>
    public bool TrySetRandomNotOwnedCharacter()
    {
        // Characters from the tournament chest and the daily rewards are not offered for sale
        // here.
        var excluded = new HashSet<string>();
        if (LockedChestsDescriptions.Get(LockedChestRarity.Tournament) is { } tournament)
            foreach (var c in tournament.Characters)
                excluded.Add(c.Id);
        foreach (var c in GameSettings.DailyRewardCharcters)
            excluded.Add(c.Id);
        var candidates = new List<string>();
        var list = GameSettings.CharactersList;
        // The first two characters of the list are never candidates.
        for (var i = 2; i < list.Count; i++)
        {
            var id = list[i].Id;
            if (!excluded.Contains(id) && !CharacterLookup.IsUnlocked(id) && IsSold(id))
                candidates.Add(id);
        }
        if (candidates.Count == 0)
            return false;
        SetCharacter(candidates[GameRandom.Range(0, candidates.Count)]);
        return true;
    }

    private static bool IsSold(string id) => id == GameSettings.CharacterIds.RedDragon;

    private void OnClick(ButtonComponent _)
    {
        // Checked again at the click, because SetCharacter accepts characters that are not sold
        // here and the player may have unlocked this one since it was shown.
        if (!IsSold(_characterId) || CharacterLookup.IsUnlocked(_characterId) || CharacterLookup.Find(_characterId) is not { } character)
            return;
        // The price the label shows is the price charged.
        var price = character.PriceData.Price;
        // Too few resources end the click before the test drive is stopped or anything is charged.
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameController.Instance.StopTestDrive();
        GameData.Resources.Charge(price);
        GameController.Instance.GrantCharacter(_characterId, "Shop");
    }
}
