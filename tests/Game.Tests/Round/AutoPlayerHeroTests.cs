/*
 * Checks that the automatic player puts its requested hero back when other code selects a
 * different one on the start page, using a RoundHost whose script is the player.
 */
using Korvane.UI;

namespace Korvane.Game.Tests.Round;

public sealed class AutoPlayerHeroTests
{
    [Fact]
    public void The_hero_asked_for_comes_back_on_the_start_page_after_something_else_selected_another()
    {
        using var round = new RoundHost();
        round.Game.Host.Script = new AutoPlayer(round.Runtime.ScreenSize, "samurai_armor");
        Assert.True(round.RunUntil(() => ScreensManager.CurrentScreen is { ScreenName: ScreenName.Start }, 300));
        round.Step(2);
        Assert.Equal("samurai_armor", GameController.PlayerCharacter!.Id);

        // As the characters screen's tutorial does with the hero it gives.
        GameData.Characters.Unlock("piggy_bank_armor");
        // Both calls go past the automatic player, which then has two steps to undo them.
        round.Controller.SelectCharacter("piggy_bank_armor");
        round.Controller.SetCharacter("piggy_bank_armor", true);
        round.Step(2);

        Assert.Equal("samurai_armor", GameController.PlayerCharacter!.Id);
        Assert.Empty(round.Errors);
    }
}
