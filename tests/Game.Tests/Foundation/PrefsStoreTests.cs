/*
 * Checks how PrefsStore turns flags and date-times into plain preference entries, and when a read
 * falls back to the caller's default. PrefsStore is static and writes into the preferences of the
 * current GameTestHost, so tests can look at the raw text through _host. xUnit builds a new
 * instance for each test case, which gives each its own host.
 */
namespace Korvane.Game.Tests.Foundation;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Flags_are_the_integers_one_and_zero_and_only_one_reads_true()
    {
        PrefsStore.SetBoolean("k", true);
        Assert.Equal(1, PrefsStore.GetInt("k", 0));
        foreach (var stored in new[] { 0, 2, -1 })
        {
            PrefsStore.SetInt("k", stored);
            // The default passed is true, so a false result must come from the stored number and
            // not from the fallback.
            Assert.False(PrefsStore.GetBoolean("k", true));
        }
        Assert.True(PrefsStore.GetBoolean("absent", true));
        Assert.Equal(5, PrefsStore.GetInt("absent", 5));
        Assert.Equal(2.5f, PrefsStore.GetFloat("absent", 2.5f));
        Assert.Null(PrefsStore.GetString("absent", null));
    }

    [Fact]
    public void Date_times_are_base64_of_their_64_bit_form_and_keep_their_kind()
    {
        PrefsStore.SetDateTime("zero", default);
        Assert.Equal("AAAAAAAAAAA=", _host.Preferences.GetString("zero"));
        var zero = PrefsStore.GetDateTime("zero", DateTime.MaxValue);
        Assert.Equal((0L, DateTimeKind.Unspecified), (zero.Ticks, zero.Kind));

        var utc = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        PrefsStore.SetDateTime("utc", utc);
        var back = PrefsStore.GetDateTime("utc", default);
        Assert.Equal((utc.Ticks, DateTimeKind.Utc), (back.Ticks, back.Kind));

        var local = utc.ToLocalTime();
        PrefsStore.SetDateTime("local", local);
        var localBack = PrefsStore.GetDateTime("local", default);
        Assert.Equal(DateTimeKind.Local, localBack.Kind);
        // DateTime equality ignores the kind, so the kind is asserted apart and the instant is
        // compared in UTC.
        Assert.Equal(utc, localBack.ToUniversalTime());
    }

    /// <summary>
    /// These fail at different stages. Four characters such as AAAA decode to three bytes, too few
    /// for a 64-bit value, while the last text has the right length of eight bytes and is refused
    /// for its value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("/////////38=")]
    public void A_date_time_text_that_cannot_be_decoded_reads_as_the_default(string stored)
    {
        var fallback = new DateTime(1999, 9, 9);
        PrefsStore.SetString("d", stored);
        Assert.Equal(fallback, PrefsStore.GetDateTime("d", fallback));
    }
}
