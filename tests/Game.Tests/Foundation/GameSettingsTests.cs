/*
 * Checks what GameSettings reads from the authored asset and from the host's preference store. A
 * new host brings a fresh store and resets the statics of GameSettings, so reads give defaults
 * until a test writes something. ResetState in the middle of a test plays the part of a restart:
 * the store stays while values held in statics are dropped. Field reaches private fields, so that
 * the public lookups can be compared with the asset's own data.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>The authored settings asset and the device preferences kept beside it.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_authored_asset_loads_with_what_the_game_relies_on()
    {
        var characters = GameSettings.CharactersList;
        Assert.Contains(characters, c => c.Id == GameSettings.CharacterIds.DefaultKnight);
        Assert.Equal(characters.Count, characters.Select(c => c.Id).Distinct().Count());
        Assert.Equal(characters.Count, characters.Select(c => c.SerializationIndex).Distinct().Count());
        Assert.All(GameSettings.TestDriveHelmets, h => Assert.Contains(h, characters));
        Assert.NotEmpty(GameSettings.TowerLevelUpgradePrices);
        Assert.True(GameSettings.GetKingsChestSpawnInterval(6) > TimeSpan.Zero);
        Assert.True(GameSettings.GoldAdsPeriod > TimeSpan.Zero);
        Assert.False(string.IsNullOrEmpty(GameSettings.NetworkTimeHost));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The second number is the expected index in the interval array, with -1 meaning zero time.
    /// The index is the count less one, held at 5 from the sixth chest on: 5 gives 4, while 6 and
    /// 100 both give 5.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    [InlineData(100, 5)]
    public void Kings_chest_intervals_go_by_chests_collected(int collected, int entry)
    {
        var expected = entry < 0 ? TimeSpan.Zero : (TimeSpan)Field<SerializableTimeSpan[]>("_kingsChestSpawnIntervals")[entry];
        Assert.Equal(expected, GameSettings.GetKingsChestSpawnInterval(collected));
    }

    [Fact]
    public void Character_icons_are_found_by_serialization_index_or_fall_back_to_the_unknown_icon()
    {
        var knight = GameSettings.CharactersList.First(c => c.Id == "knight");
        Assert.Same(knight.PreviewSprite, GameSettings.GetCharacterIconByIndex((byte)knight.SerializationIndex));
        // Without this, the check above would also pass with both sprites null.
        Assert.NotNull(knight.PreviewSprite);
        Assert.Same(Field<Sprite>("_unknownCharacterIcon"), GameSettings.GetCharacterIconByIndex(250));
    }

    [Fact]
    public void A_fresh_install_reads_the_documented_defaults()
    {
        Assert.Equal(0, GameSettings.GameSessionsAmount);
        Assert.Equal(SystemLanguage.ChineseSimplified, GameSettings.Language);
        Assert.Equal(0, GameSettings.KingChestsAmount.Value);
        Assert.Equal(0, GameSettings.AdsCompleted.Value);
        Assert.Equal(0, GameSettings.NextTestDriveTime.Ticks);
        // The default is relative to the current time, so five seconds either way allow for the
        // gap between the two clock readings.
        var hourAgo = DateTime.UtcNow.AddHours(-1);
        Assert.InRange(GameSettings.NextAdTime.Value, hourAgo.AddSeconds(-5), hourAgo.AddSeconds(5));
        Assert.False(GameSettings.DontAskForNotification || GameSettings.IsFollowUsPressed
            || GameSettings.IsLocalSocialAutoAuthenticationRequired || GameSettings.IsConnectedToFacebook);
    }

    /// <summary>
    /// The setter keeps the old value and logs an error instead of throwing.
    /// </summary>
    [Fact]
    public void A_negative_session_count_is_refused_and_logged()
    {
        GameSettings.GameSessionsAmount = 4;
        GameSettings.GameSessionsAmount = -1;
        Assert.Equal(4, GameSettings.GameSessionsAmount);
        Assert.Equal(["Attempt to change GameSessionsAmount from 4 to -1 prevented!"], _host.Errors);
    }

    [Fact]
    public void Next_ad_time_survives_a_restart_as_decimal_text_and_bad_text_reads_as_an_hour_ago()
    {
        var when = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        GameSettings.NextAdTime.Value = when;
        Assert.Equal(when.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), _host.Preferences.GetString("NextAdTime"));

        GameSettings.ResetState();
        // DateTime equality ignores the kind, so ticks and kind are compared as a pair.
        Assert.Equal((when.Ticks, DateTimeKind.Utc), (GameSettings.NextAdTime.Value.Ticks, GameSettings.NextAdTime.Value.Kind));

        // The long number does parse as an integer, but its ticks lie beyond what a DateTime can
        // hold, so it tests a second way to fail besides text that is no number.
        foreach (var bad in new[] { "soon", "9223372036854775807", "" })
        {
            _host.Preferences.SetString("NextAdTime", bad);
            GameSettings.ResetState();
            Assert.True(GameSettings.NextAdTime.Value < DateTime.UtcNow.AddMinutes(-59), bad);
        }
        _host.Preferences.SetString("NextTestDriveTime", "garbage");
        Assert.Equal(0, GameSettings.NextTestDriveTime.Ticks);
    }

    [Fact]
    public void Kings_chest_count_is_written_back_before_other_subscribers_and_marks_the_progress()
    {
        GameProgress.IsGameProgressUpdated = false;
        var storedWhenHeard = -1;
        // GameSettings stores the count before this subscriber is called, so it finds 3 in the
        // preferences. A result still at -1 would mean it was never called.
        GameSettings.KingChestsAmount.Changed += _ => storedWhenHeard = _host.Preferences.GetInt("KingsChestNum");
        GameSettings.KingChestsAmount.Value = 3;
        Assert.Equal(3, storedWhenHeard);
        Assert.True(GameProgress.IsGameProgressUpdated);

        GameProgress.IsGameProgressUpdated = false;
        // Unlike the chest count, the ad count is stored without marking the progress as updated.
        GameSettings.AdsCompleted.Value = 2;
        Assert.Equal(2, _host.Preferences.GetInt("AdsCompleted"));
        Assert.False(GameProgress.IsGameProgressUpdated);
    }

    [Fact]
    public void Flags_read_their_integers_as_documented()
    {
        // The same stored 2 reads as true for one flag and as false for the other, so the two
        // can't share one rule for reading. A flag set to true is written as 1.
        _host.Preferences.SetInt("NotifAsk", 2);
        _host.Preferences.SetInt("IsConnectedToFacebook", 2);
        Assert.True(GameSettings.DontAskForNotification);
        Assert.False(GameSettings.IsConnectedToFacebook);
        GameSettings.IsFollowUsPressed = true;
        Assert.Equal(1, _host.Preferences.GetInt("FollowUsPressed"));
    }

    /// <summary>
    /// The name is looked up at run time, so renaming a field in GameSettings still compiles and
    /// then fails here with a null reference.
    /// </summary>
    private static T Field<T>(string name) =>
        (T)typeof(GameSettings).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(GameSettings.Instance)!;
}
