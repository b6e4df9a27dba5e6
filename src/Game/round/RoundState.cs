/*
 * Calls the reset of each listed type in turn, so that static fields and subscribers left by one
 * run do not leak into the next within the same process. Each type clears its own fields, and this
 * list only decides who takes part.
 */
using Assets.Scripts.Services.ServerAPI;
using Korvane.UI;
/// <summary>Forgets the process-wide state of the round and its neighbours, for a fresh run of the game (a test).</summary>
internal static class RoundState
{
    /// <summary>
    /// Nothing is caught here, so an exception from one reset leaves the types after it uncleared.
    /// A type that gains static state joins in only once its reset is called from this list.
    /// </summary>
    public static void ResetState()
    {
        // Empties the hero's backing field, not the property, so no CharacterSelected is raised.
        GameController.ResetState();
        LevelController.ResetState();
        CharacterController.ResetState();
        Korvane.Units.Monsters.Monster.ResetState();
        Korvane.Game.InputManager.ResetState();
        GameplayCamera.ResetState();
        CameraMover.ResetState();
        ComboComponent.ResetState();
        Assets.Scripts.Player.Characters.CommonCharactersParameters.Override(null);
        PushNotifications.ResetState();
        Korvane.StatisticsTracker.ResetState();
        Analytics.FlurryTracker.ResetState();
        Client.ResetState();
        Assets.Scripts.Services.SocialNetworking.SocialNetworksManager.ResetState();
        Korvane.Engine.Social.Reset();
        Assets.Scripts.Services.Purchaser.ResetState();
        Korvane.UI.ScreensManager.ResetState();
        FollowersData.ResetState();
        Korvane.Game.RabbitsData.ResetInstance();
        Korvane.Game.RabbitsReception.ResetState();
        RabbitPullScript.ResetState();
        Korvane.Level.Portal.ResetState();
        Korvane.Level.Downhill.IceTowerBrick.ResetState();
        Korvane.Game.CustomAdventures.ResetInstance();
        SpawnController.ResetState();
        Korvane.LockedChests.LockedChestsDescriptions.ResetInstance();
        SpellsData.ResetState();
        Bridge.ResetState();
        Boulder.ResetState();
        TreesVisualizationData.ResetInstance();
        Korvane.Objectives.Quests.QuestsManager.ResetState();
        Korvane.Objectives.Quests.QuestsDescriptions.ResetInstance();
        Korvane.Objectives.Tournaments.TournamentSettngs.ResetInstance();
    }
}
