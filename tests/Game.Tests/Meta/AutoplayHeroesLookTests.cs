/*
 * Lets the automatic player carry a prepared game through the helmets' tutorial, the characters
 * page and into a round. The save data is set up first, then the tutorial is launched and the
 * script is given to the host, which runs frames until the round starts. While it runs, the stop
 * condition also records which heroes appear on the stand. Wallet and owned heroes are captured
 * before and compared after, so a preview that bought something would be noticed.
 */
using Korvane.Game.Tests.UI;
using Korvane.Engine;
using Korvane.Tutorial;
using Korvane.UI;

namespace Korvane.Game.Tests.Meta;

/// <summary>The automatic player's one look through the heroes on the characters page, after the helmets' tutorial.</summary>
public sealed class AutoplayHeroesLookTests
{
    [Fact]
    public void After_the_helmets_tutorial_every_hero_is_previewed_on_the_stand_and_nothing_is_bought_or_selected()
    {
        using var main = new MainSceneHost(sessions: 8, startScreenStages: nameof(CharactersScreenTutorial));
        // With the next gift an hour away no gift is due, so the player has none to collect on the
        // way.
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddHours(1);
        // Enough to buy the red dragon and a trophy-priced hero, had a preview pressed buy.
        GameData.Resources.Coins.Value = 100_000;
        GameData.Resources.Crowns.Value = 100_000;
        GameData.Resources.Trophies.Value = 10_000;
        GameData.Tutorial.IsLockedChestsTutorialComplete = true;
        // The tutorial's hero must be both owned and recorded as the chest's character before the
        // tutorial is launched below.
        GameData.Characters.Unlock(GameSettings.CharacterIds.PiggyBank);
        GameData.Tutorial.TutorialChestCharacterId = GameSettings.CharacterIds.PiggyBank;
        // Captured after the grants above, so only what the automatic player does can make a
        // difference.
        var wallet = Wallet();
        var owned = Owned();
        var manager = main.Game.Runtime.FindFirst<TutorialManager>()!;
        ScreensManager.CurrentScreen!.Show();
        manager.TryLaunchStartScreenTutorial();

        var player = new AutoPlayer(main.Game.Runtime.ScreenSize);
        var previewed = new List<int>();
        player.HeroesPreviewed += previewed.Add;
        main.Game.Host.Script = player;
        var onStand = new HashSet<string>();
        var cupMade = false;
        // The condition doubles as a probe: each check notes the living hero on the stand and
        // whether a cup exists, and only its return value ends the run. The limit is 7200 frames,
        // two minutes at 60 a second.
        Assert.True(main.Game.Host.RunUntil(() =>
        {
            if (GameController.PlayerCharacter is { } hero && hero.IsAlive())
            {
                onStand.Add(hero.Id);
                cupMade |= hero.SceneObject.GetComponentInChildren<ChampionsCupScript>() is not null;
            }
            return GameController.isGameStarted;
        }, 60 * 120));

        Assert.True(GameData.Tutorial.IsHelmetsTutorialComplete);
        var all = GameSettings.CharactersList.Select(c => c.Id).ToHashSet();
        Assert.Equal(all, onStand);
        Assert.True(cupMade);
        // A single entry holding the full count means the look through the heroes was reported
        // once and covered the whole list.
        Assert.Equal([all.Count], previewed);
        // The tutorial's helmet stays the selection, and the round is played with it.
        Assert.Equal(GameSettings.CharacterIds.PiggyBank, GameData.Characters.SelectedCharacterId);
        Assert.Equal(GameSettings.CharacterIds.PiggyBank, GameController.PlayerCharacter!.Id);
        Assert.Equal(owned, Owned());
        Assert.Equal(wallet, Wallet());
        Assert.Empty(main.Game.Errors);
    }

    /// <summary>
    /// A tuple compares by value, so two captures are equal only when all four amounts match.
    /// </summary>
    private static (int Coins, int Crowns, int Trophies, int Stars) Wallet() =>
        ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value, (int)GameData.Resources.Trophies.Value, (int)GameData.Resources.Stars.Value);

    /// <summary>
    /// The result is copied into an array at once. A lazy query would be evaluated again at the
    /// comparison and would match itself.
    /// </summary>
    private static string[] Owned() => [.. GameSettings.CharactersList.Select(c => c.Id)
        .Where(id => (int)GameData.Characters.IsUnlocked(id) == (int)SecureBoolean.True)];
}
