/*
 * Runs progress syncing from start to finish and checks both sides afterwards. CloudAhead stores a
 * cloud copy that differs from the device, Start begins a sync and waits for its result or for a
 * question window, and the test then taps buttons and reads the result through the returned
 * delegate. Cloud loads the stored copy back for comparison. Device state lives in static
 * GameData, GameSettings and GameProgress members, so it has to be set up before the sync starts.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Game.Tests.Native;
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows.ProgressSynchronization;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Game.Tests.Progress;

/// <summary>Cloud sync in the main scene against our real server: merge and save, or ask the player and apply the choice.</summary>
public sealed class CloudSyncTests : IDisposable
{
    private readonly ServerHost _host = new(native: new FakeNativePlatform(), mainScene: true);

    /// <summary>
    /// Syncing is switched on here so that a test can tell when the code under test switches it
    /// off.
    /// </summary>
    public CloudSyncTests() => GameData.ProgressSynchronization.GameProgressIsSyncActivated = true;

    public void Dispose() => _host.Dispose();

    private static ProgressSavingManager Manager => SocialNetworksManager.ProgressSavingManager!;

    private static DifferenceDialog Conflict => WindowsManager.ProgressSynchronization.ConflictWindow;

    /// <summary>
    /// Null stands both for an account with no stored copy and for a load that failed, so a test
    /// that expects null cannot tell the two apart.
    /// </summary>
    private GameProgress? Cloud()
    {
        var response = _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));
        return response?.GameProgress is { } bytes ? GameProgress.FromByteArray(bytes) : null;
    }

    /// <summary>Puts a cloud copy whose home highscore is the given one, the device keeping its own.</summary>
    private void CloudAhead(int cloudHighscore, int deviceHighscore)
    {
        // The order matters: saving sends the device's current progress, so the device must hold
        // the cloud's score during the save and gets its own score back only afterwards.
        GameData.SetWorldHighscore(WorldName.Summerland, cloudHighscore);
        _host.Ask<SetGameProgressResponseModel?>(done => ServerHost.Client.SaveGameProgress(ServerHost.AccountId, GameProgress.Local, done));
        GameData.SetWorldHighscore(WorldName.Summerland, deviceHighscore);
        // Marks the device as already synced with this account, so the sync goes on to compare
        // progress instead of showing the accounts mismatch window.
        GameData.ProgressSynchronization.GameProgressSyncAccountId = ServerHost.AccountId;
    }

    /// <summary>
    /// Returns the result as it stands once the sync has finished or a window has opened; null
    /// means the player is being asked. The delegate reads the same captured variable later, so it
    /// sees the answer that arrives after the taps.
    /// </summary>
    private bool? Start(out Func<bool?> answer)
    {
        bool? result = null;
        Manager.TryToSyncProgress(false, false, r => result = r);
        answer = () => result;
        _host.Until(() => result is not null || Conflict.IsShown || WindowsManager.ProgressSynchronization.AccountsMismatchWindow.IsShown);
        _host.Game.Step(30);
        return result;
    }

    /// <summary>
    /// A name added here needs its own case in the switch below; without one, only the closing
    /// error check would test it.
    /// </summary>
    public static TheoryData<string> Outcomes() => ["merge saved", "conflict asked", "cloud applied", "device kept"];

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_sync_merges_or_asks_and_applies_the_choice(string outcome)
    {
        // Set before the cloud copy is saved, so the coin checks below show what applying or
        // keeping does to them: 0 after the cloud is applied, 40 when the device is kept.
        GameData.Resources.Coins.Value = 40;
        if (outcome == "merge saved")
            GameData.SetWorldHighscore(WorldName.Summerland, 250);
        else
            CloudAhead(cloudHighscore: 900, deviceHighscore: 100);

        var result = Start(out var answer);

        switch (outcome)
        {
            case "merge saved":
                Assert.True(result);
                Assert.Equal(250, Cloud()!.SummerlandVolcanoHighscore);
                // CloudAhead did not run for this outcome, so the test has not written the account
                // id itself.
                Assert.Equal(ServerHost.AccountId, GameData.ProgressSynchronization.GameProgressSyncAccountId);
                Assert.Contains("UserId not set!", _host.Game.LogSink.Messages(Korvane.Engine.LogLevel.Info));
                break;
            case "conflict asked":
                Assert.Null(result);
                Assert.True(Conflict.IsShown);
                Assert.False(Conflict.IsUnlink);
                Assert.Contains("Conflict: Highscore", _host.Game.LogSink.Messages(Korvane.Engine.LogLevel.Info));
                // While the question is still open, a further sync request is answered with false
                // and does not wait for the player.
                Assert.False(_host.Ask<bool>(done => Manager.TryToSyncProgress(false, true, done)));
                break;
            case "cloud applied":
                UiFixture.Tap(_host.Game, ButtonOf("Panel/Cloud/Use"));
                _host.Game.Step(30);
                // The choice takes effect only after a second tap in the confirmation dialog.
                UiFixture.Tap(_host.Game, ConfirmationOf("CloudConfirmation").YesButton!);
                _host.Until(() => answer() is not null);
                Assert.True(answer());
                Assert.Equal(900, GameData.GetWorldHighscore(WorldName.Summerland));
                Assert.Equal(0, (int)GameData.Resources.Coins.Value);
                Assert.True(GameData.Tutorial.IsInitialTutorialComplete);
                Assert.True(GameData.IsAdventuresPortalLocked);
                break;
            case "device kept":
                UiFixture.Tap(_host.Game, ButtonOf("Panel/Device/Use"));
                _host.Game.Step(30);
                UiFixture.Tap(_host.Game, ConfirmationOf("DeviceConfirmation").YesButton!);
                _host.Until(() => answer() is not null);
                Assert.True(answer());
                Assert.Equal(100, GameData.GetWorldHighscore(WorldName.Summerland));
                Assert.Equal(40, (int)GameData.Resources.Coins.Value);
                // Keeping the device overwrites the cloud, here from 900 down to 100, which a
                // merge would not do to a highscore.
                Assert.Equal(100, Cloud()!.SummerlandVolcanoHighscore);
                break;
        }
        // Applying the cloud resets the round, which opens the start page; here it is already open.
        Assert.Equal([], _host.Game.Errors.Where(e => !e.StartsWith("Unable to open screen 'Start'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Closing_the_conflict_window_switches_sync_off()
    {
        CloudAhead(900, 100);
        Start(out var answer);

        UiFixture.Back(_host.Game);

        // Read without waiting, so the callback must have run by the time Back returns.
        Assert.False(answer());
        Assert.False(GameData.ProgressSynchronization.GameProgressIsSyncActivated);
        Assert.Equal(100, GameData.GetWorldHighscore(WorldName.Summerland));
    }

    [Fact]
    public void Another_account_is_asked_about_and_unlinking_keeps_the_device_without_saving()
    {
        CloudAhead(900, 100);
        // Must come after CloudAhead, which writes the current account's id into the same setting.
        GameData.ProgressSynchronization.GameProgressSyncAccountId = "someone-else";
        GameData.ProgressSynchronization.GameProgressSyncAccountName = "Someone";
        Start(out var answer);
        var mismatch = WindowsManager.ProgressSynchronization.AccountsMismatchWindow;
        Assert.True(mismatch.IsShown);

        UiFixture.Tap(_host.Game, mismatch.SceneObject.Transform.Find("Panel/Unlink")!.SceneObject.GetComponent<ButtonComponent>()!);
        _host.Game.Step(30);
        Assert.True(Conflict.IsShown);
        Assert.True(Conflict.IsUnlink);
        // In unlink mode this one tap ends the sync, with no confirmation dialog in between. The
        // result is false because nothing was saved: the cloud keeps 900 and the remembered
        // account stays the other one.
        UiFixture.Tap(_host.Game, ButtonOf("Panel/Device/Use"));

        Assert.False(answer());
        Assert.True(GameData.ProgressSynchronization.GameProgressIsSyncActivated);
        Assert.Equal(900, Cloud()!.SummerlandVolcanoHighscore);
        Assert.Equal("someone-else", GameData.ProgressSynchronization.GameProgressSyncAccountId);
    }

    [Fact]
    public void A_round_end_syncs_only_changed_progress_and_clears_the_flag_either_way()
    {
        // Cleared by hand so that the first round end has nothing to sync; the 60 frames give a
        // wrongly started save time to show up in the cloud.
        GameProgress.IsGameProgressUpdated = false;
        Manager.OnRoundFinished();
        _host.Game.Step(60);
        Assert.Null(Cloud());

        GameData.SetWorldHighscore(WorldName.Summerland, 77);
        Assert.True(GameProgress.IsGameProgressUpdated);
        Manager.OnRoundFinished();
        // The flag is down as soon as the call returns, before the sync has finished.
        Assert.False(GameProgress.IsGameProgressUpdated);
        _host.Until(() => !Manager.IsSyncing);

        Assert.Equal(77, Cloud()!.SummerlandVolcanoHighscore);
    }

    [Fact]
    public void A_new_accounts_first_round_end_stores_its_copy_though_the_tower_gift_chest_was_opened()
    {
        GameData.IsTowerGiftChestOpened = true;

        // Goes through the game controller rather than calling the manager, so the link from game
        // over to the sync is tested as well.
        GameController.Instance.StartRound();
        GameController.Instance.OnGameOver();
        _host.Until(() => !Manager.IsSyncing);

        var cloud = Cloud()!;
        Assert.True(cloud.IsTowerGiftChestOpened);
        Assert.Equal(GameSettings.GameSessionsAmount, cloud.GameSessionsAmount);
        Assert.False(Conflict.IsShown);
        Assert.True(GameData.ProgressSynchronization.GameProgressIsSyncActivated);
        Assert.DoesNotContain(_host.Game.LogSink.Entries, e => e.Message.Contains("Conflict", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cloud_ahead_only_where_the_window_shows_no_difference_is_merged_without_asking()
    {
        // The cloud copy is saved with 9 sessions and the device then drops to 2, while the
        // highscores are equal at 100. The session count alone does not raise a question, and the
        // merged copy keeps the 9.
        GameSettings.GameSessionsAmount = 9;
        CloudAhead(cloudHighscore: 100, deviceHighscore: 100);
        GameSettings.GameSessionsAmount = 2;

        Assert.True(Start(out _));

        Assert.False(Conflict.IsShown);
        Assert.Equal(9, Cloud()!.GameSessionsAmount);
        Assert.DoesNotContain(_host.Game.LogSink.Entries, e => e.Message.StartsWith("Conflict", StringComparison.Ordinal));
    }

    // A sync whose load never comes back gives up at its time-out; the failure is shown only where the wait was.
    [Fact]
    public void A_sync_with_no_answer_times_out_and_tells_of_it_only_after_a_shown_wait()
    {
        // A separate manager with a short time-out, so the test need not sit through the scene
        // manager's own.
        using var manager = new ProgressSavingManager(0.2f, new SilentSystem());
        var failed = WindowsManager.ProgressSynchronization.SyncronizationFailedWindow;
        bool? quiet = null;
        bool? shown = null;

        manager.TryToSyncProgress(false, false, r => quiet = r);
        _host.Until(() => quiet is not null);
        // Gives a failure window a few frames to appear before the check that it did not.
        _host.Game.Step(10);
        Assert.False(failed.IsShown);
        // The first argument asks for a visible wait, and only then is the failure window
        // expected.
        manager.TryToSyncProgress(true, false, r => shown = r);
        _host.Until(() => shown is not null);
        _host.Game.Step(30);

        Assert.Equal((false, false), (quiet, shown));
        Assert.True(failed.IsShown);
        Assert.False(manager.IsSyncing);
    }

    private sealed class SilentSystem : ProgressSavingSystem
    {
        public override string? UserId => "someone";

        public override string? Username => "Someone";

        /// <summary>
        /// Drops the callback, so a sync waiting for authentication hears neither yes nor no and
        /// ends only by its time-out.
        /// </summary>
        public override void CheckAuthentication(Action<bool> callback)
        {
        }
    }

    [Fact]
    public void Merging_never_lowers_the_cloud()
    {
        var cloud = new GameProgress { Revision = 18, TropicsHighscore = 500, CommonChestsCount = 9, IsQuestsTutorialComplete = true, StarsCount = 50 };
        var local = new GameProgress { Revision = 18, TropicsHighscore = 20, CommonChestsCount = 2, IsQuestsTutorialComplete = false, StarsCount = 10 };

        // MergeInto writes its result into the first argument, so the checks below read cloud.
        Assert.True(ProgressSavingManager.MergeInto(cloud, local));

        Assert.Equal((500, 9, true), (cloud.TropicsHighscore, cloud.CommonChestsCount, cloud.IsQuestsTutorialComplete));
        // Stars are the exception to the larger value winning: the device's 10 replaces the
        // cloud's 50.
        Assert.Equal(10, cloud.StarsCount);
    }

    /// <summary>
    /// Paths are relative to the conflict window's scene object; a renamed or moved node makes Find
    /// return null, and the test stops with a null reference.
    /// </summary>
    private static ButtonComponent ButtonOf(string path) =>
        Conflict.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<ButtonComponent>()!;

    private static ConfirmationDialog ConfirmationOf(string name) =>
        Conflict.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<ConfirmationDialog>()!;
}
