/*
 * Walks the characters list as loaded by the game host and checks it as data, without starting a
 * round. Ids, serialization indices and preview sprites must be unique, which is tested by
 * comparing the distinct count with the full count. Adding a hero means giving it its own values
 * for these as well as texts, weapons and a price.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Characters;

/// <summary>The authored characters list: every hero the game names, each its own.</summary>
public sealed class CharactersListTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_named_hero_is_in_the_list_with_its_own_index_texts_price_and_look()
    {
        string[] named = ["knight", "red_dragon_armor", "piggy_bank_armor", "paladin_armor", "santa_armor", "pac_armor",
            "chicken_armor", "eagle_armor", "black_dragon", "sun_knight", "unicorn_armor", "romantik_armor", "prince_armor",
            "bat_armor", "iron_armor", "viking_armor", "penguin_armor", "strawberry_armor", "gladiator_armor", "samurai_armor", "maniac"];
        var list = GameSettings.CharactersList;
        // The named heroes must be part of the list, which may hold more; a new hero does not
        // break this check, but a removed or renamed one does.
        Assert.Subset(list.Select(c => c.Id).ToHashSet(), named.ToHashSet());
        Assert.Equal(list.Count, list.Select(c => c.Id).Distinct().Count());
        // The order is stored in snapshots: indices are bytes, never shared.
        Assert.Equal(list.Count, list.Select(c => c.SerializationIndex).Distinct().Count());
        Assert.All(list, c => Assert.InRange(c.SerializationIndex, 0, 255));
        Assert.Equal(list.Count, list.Select(c => c.PreviewSprite).Distinct().Count());
        foreach (var c in list)
        {
            Assert.InRange(c.InitialLevel, 1, GameSettings.MaxCharacterLevel);
            // The looked-up text must differ from the key, so a key shown as its own text fails.
            Assert.NotEqual(c.Name, LocalizationText.GetText(c.Name));
            Assert.NotEqual(c.Description, LocalizationText.GetText(c.Description));
            Assert.NotEmpty(c.CharacterWeapons);
            Assert.Same(c.PreviewSprite, c.SceneObject.GetComponentInChildren<SpriteRenderer>()!.Sprite);
            // Only the default knight may be free of charge.
            Assert.True(c.Id == GameSettings.CharacterIds.DefaultKnight || (int)c.PriceData.Price > 0, $"{c.Id} has no price");
        }
        Assert.All(GameSettings.TestDriveHelmets, h => Assert.Contains(h, list));
        Assert.Empty(_host.Errors);
    }
}
