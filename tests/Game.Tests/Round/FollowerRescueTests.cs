namespace Korvane.Game.Tests.Round;

/// <summary>The rescue trigger frees the follower the level offered: the phase's own, or the previous phase's still captive.</summary>
public sealed class FollowerRescueTests
{
    [Fact]
    public void Saving_frees_the_previous_phase_follower_the_level_offers_when_the_phase_has_none()
    {
        using var round = new RoundHost();
        var previous = FollowersData.Data.Values.Single(static d => d.ObtainingType == FollowerObtainingType.StrictPhase && d.Phase == 4);
        Assert.DoesNotContain(FollowersData.Data.Values, static d => d.Phase == 5);

        FollowersManager.Instance.Saving(5);

        Assert.True(GameData.Followers.GetWasFollowerSaved(previous.FollowerType));
        Assert.Empty(round.Errors);

        FollowersManager.Instance.Saving(5);
        Assert.Contains("Unable to find follower data for phase: 5", round.Errors);
    }
    [Fact]
    public void A_hero_that_dies_inside_the_rescue_gets_the_game_page_back()
    {
        using var main = new UI.MainSceneHost(sessions: 5);
        UI.UiFixture.Tap(main.Game, Korvane.UI.ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        main.Step(30);
        var page = Korvane.UI.ScreensManager.CurrentScreen!;
        var hero = GameController.PlayerCharacter!;
        var rescue = new Korvane.Engine.SceneObject("Rescue").AddComponent<Korvane.Level.FollowerSavingScript>();

        // The hero walks into the rescue trigger.
        typeof(Korvane.Level.FollowerSavingScript).GetMethod("OnTriggerBegin", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(rescue, [hero.GetComponentInChildren<Korvane.Engine.Collider>()!]);
        main.Step(60);
        Assert.False(page.SceneObject.ActiveSelf);

        hero.SpeedDeath();
        main.Step(5);
        Assert.True(page.SceneObject.ActiveSelf);
    }
}
