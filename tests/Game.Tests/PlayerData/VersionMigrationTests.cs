/*
 * Checks what VersionHandler does at a start: it compares the stored version with the running one,
 * may grant crowns and reopen the rate prompt, and records the running version. The theory calls
 * Migrate directly, and the fact reaches it by adding the component.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

namespace Korvane.Game.Tests.PlayerData;

public sealed class VersionMigrationTests : IDisposable
{
    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Going from 1.3.9 to 1.4.0 reopens the prompt, while 1.4.0 to 1.4.2 or to 1.4 doesn't. A step
    /// down from 10.0.0 to 9.0.0 reopens it too.
    /// </summary>
    [Theory]
    [InlineData(null, "1.4.0", 5, false)]
    [InlineData("0.9.8", "1.4.0", 5, true)]
    [InlineData("1.3.9", "1.4.0", 0, true)]
    [InlineData("1.4.0", "1.4.2", 0, false)]
    [InlineData("10.0.0", "9.0.0", 0, true)]
    [InlineData("1.4.0", "1.4", 0, false)]
    public void A_start_grants_first_crowns_reopens_the_rate_prompt_after_an_update_and_records_the_version(
        string? stored, string running, int crowns, bool ratePromptReopened)
    {
        // Null leaves the version unset, as on a first start.
        if (stored is not null)
            GameData.GameVersion = stored;
        GameData.Common.IsRatePopupAvailable = false;
        GameData.Common.RateAttemptsCount = 3;
        GameData.Resources.Crowns.Value = 0;
        // The preparation may have raised the flag, so it is lowered before Migrate.
        GameProgress.IsGameProgressUpdated = false;

        VersionHandler.Migrate(running);
        var marked = GameProgress.IsGameProgressUpdated;
        // The values checked below must survive a restart.
        _host.Restart();

        Assert.Equal(crowns, (int)GameData.Resources.Crowns);
        Assert.Equal(crowns > 0, marked);
        Assert.Equal((ratePromptReopened, ratePromptReopened ? 0 : 3), (GameData.Common.IsRatePopupAvailable, GameData.Common.RateAttemptsCount));
        Assert.Equal(running, GameData.GameVersion);
        Assert.True(GameData.Settings.IsBloodTurnedOff);
    }

    [Fact]
    public void The_handler_migrates_when_its_object_is_created_with_the_running_app_version()
    {
        new SceneObject("VersionHandler").AddComponent<VersionHandler>();

        Assert.Equal(VersionHandler.AppVersion, GameData.GameVersion);
        // No version is stored yet, so this matches the null row of the theory.
        Assert.Equal(5, (int)GameData.Resources.Crowns);
        Assert.Matches(@"^\d+\.\d+", VersionHandler.AppVersion);
        Assert.False(VersionHandler.IsNewVersionAvailable);
    }
}
