/*
 * Checks the records that GameData.Storage keeps as base64 text in the preferences: their exact
 * bytes, the round trip of each type, the refusal of damaged or misplaced records, and the cache
 * in front of them. Tests write through the storage, then read or alter the raw text through
 * _host.Preferences. The last argument of a read chooses whether the cache may answer; false makes
 * the record itself be read, which the format tests depend on.
 */
namespace Korvane.Game.Tests.Foundation;

public sealed class RecordStoreTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Round trips alone would still pass if writer and reader changed together, so this pins the
    /// stored form itself: twenty bytes, or twenty-eight base64 characters. A failure here means
    /// that records already saved may no longer be readable.
    /// </summary>
    [Fact]
    public void Coins_five_is_stored_byte_for_byte_as_the_known_record()
    {
        GameData.Storage.Set("Coins", 5);
        var text = _host.Preferences.GetString("Coins");
        Assert.Equal("AK4DpNQyTmsY9JubfSq+vQUAADg=", text);
        Assert.Equal(
            Convert.FromHexString("00ae03a4d4324e6b18f49b9b7d2abebd05000038"),
            Convert.FromBase64String(text));
        Assert.Equal(5, GameData.Storage.GetInt("Coins", 0, useCachedValue: false));
    }

    [Fact]
    public void Every_type_round_trips_including_the_empty_text_and_multibyte_keys()
    {
        var utc = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        GameData.Storage.Set("Int", -123456);
        GameData.Storage.Set("Flag", true);
        GameData.Storage.Set("Date", utc);
        GameData.Storage.Set("Text", "");
        GameData.Storage.Set("Ключ_名", "значение");
        // Records too long to build on the stack: a long key, a long text.
        var longKey = new string('k', 300);
        var longText = new string('ж', 300);
        GameData.Storage.Set(longKey, 7);
        GameData.Storage.Set("Long", longText);

        Assert.Equal(-123456, GameData.Storage.GetInt("Int", 0, false));
        Assert.True(GameData.Storage.GetBoolean("Flag", false, false));
        var date = GameData.Storage.GetDateTime("Date", default, false);
        Assert.Equal((utc.Ticks, DateTimeKind.Utc), (date.Ticks, date.Kind));
        Assert.Equal("", GameData.Storage.GetString("Text", "default", false));
        // Twenty-four characters are what sixteen bytes encode to, so an empty text still has a
        // full record and can be told from a missing key.
        Assert.Equal(24, _host.Preferences.GetString("Text").Length);
        Assert.Equal("значение", GameData.Storage.GetString("Ключ_名", "", false));
        Assert.Equal(7, GameData.Storage.GetInt(longKey, 0, false));
        Assert.Equal(longText, GameData.Storage.GetString("Long", "", false));
    }

    /// <summary>
    /// Each row turns a good record into a bad one. An int record is twenty bytes: index 17 falls
    /// after the first sixteen, twenty characters decode to only fifteen bytes, and eighteen bytes
    /// leave two of the last four. The line break matters because Convert.FromBase64String skips
    /// white space and would accept it.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "one character changed", t => (t[0] == 'A' ? "B" : "A") + t[1..] },
        { "a value byte flipped", t => Convert.ToBase64String(Flip(Convert.FromBase64String(t), 17)) },
        { "cut below sixteen bytes", t => t[..20] },
        { "cut inside the value", t => Convert.ToBase64String(Convert.FromBase64String(t)[..18]) },
        { "not base64", t => t.Replace('A', '*') },
        { "line break inside", t => t[..8] + "\n" + t[8..] },
        { "empty", _ => "" },
    };

    private static byte[] Flip(byte[] bytes, int index)
    {
        bytes[index] ^= 0x40;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_reads_as_the_default_and_stays_stored(string name, Func<string, string> damage)
    {
        GameData.Storage.Set("Crowns", 77);
        var damaged = damage(_host.Preferences.GetString("Crowns"));
        _host.Preferences.SetString("Crowns", damaged);

        // The default -1 can't be mistaken for the stored 77. The read neither repairs nor deletes
        // the bad text, and reports no error.
        Assert.True(GameData.Storage.GetInt("Crowns", -1, false) == -1, name);
        Assert.Equal(damaged, _host.Preferences.GetString("Crowns"));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The copied record is intact, so its refusal shows that the key takes part in the check. The
    /// type cases ask for more than was stored, such as an eight-byte date from a four-byte int.
    /// </summary>
    [Fact]
    public void A_record_moved_to_another_key_or_read_as_a_wider_type_reads_as_the_default()
    {
        GameData.Storage.Set("Stars", 9);
        _host.Preferences.SetString("Crowns", _host.Preferences.GetString("Stars"));
        Assert.Equal(-1, GameData.Storage.GetInt("Crowns", -1, false));

        GameData.Storage.Set("Flag", true);
        Assert.Equal(-1, GameData.Storage.GetInt("Flag", -1, false));
        Assert.Equal(DateTime.MaxValue, GameData.Storage.GetDateTime("Stars", DateTime.MaxValue, false));
    }

    [Fact]
    public void A_cached_read_keeps_the_first_default_until_written_or_deleted()
    {
        Assert.Equal(7, GameData.Storage.GetInt("Energy", 7, true));
        // The first read found no key and cached its default, so 7 comes back although this call
        // offers 9.
        Assert.Equal(7, GameData.Storage.GetInt("Energy", 9, true));
        GameData.Storage.Set("Energy", 3);
        Assert.Equal(3, GameData.Storage.GetInt("Energy", 9, true));
        GameData.Storage.Set("Energy", false); // each type caches apart
        // The record now holds the flag, so a read from it would give 9; the 3 can only come from
        // the int cache.
        Assert.Equal(3, GameData.Storage.GetInt("Energy", 9, true));

        GameData.Storage.DeleteKey("Energy");
        Assert.False(GameData.Storage.HasKey("Energy"));
        Assert.Equal(11, GameData.Storage.GetInt("Energy", 11, true));
    }

    [Fact]
    public void A_write_to_a_key_never_read_cached_is_read_from_its_record()
    {
        GameData.Storage.Set("Level", 3);
        Assert.Equal(3, GameData.Storage.GetInt("Level", 0, true));
        // Replacing the text directly bypasses the storage, so the cache isn't told: the cached
        // read still gives 3 and the uncached one falls back to 0.
        _host.Preferences.SetString("Level", "");
        Assert.Equal(3, GameData.Storage.GetInt("Level", 0, true));
        Assert.Equal(0, GameData.Storage.GetInt("Level", 0, false));
    }

    [Fact]
    public void A_null_text_is_refused_without_writing()
    {
        // The cast picks the string overload of Set, since a bare null has no type of its own.
        var e = Assert.Throws<ArgumentNullException>(() => GameData.Storage.Set("Name", (string)null!));
        Assert.StartsWith("Using null is forbidden", e.Message, StringComparison.Ordinal);
        Assert.False(GameData.Storage.HasKey("Name"));
    }
}
