using System.Text;
using System.Text.Json;
using ServerSharedCode.Json;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Progress;

/// <summary>Records' texts are read as a string kept for the same bytes: each must still be exactly the text its own bytes say.</summary>
public sealed class KeptStringTests
{
    private static string? IdOf(string json) =>
        JsonSerializer.Deserialize(Encoding.UTF8.GetBytes(json), KorvaneJsonContext.Default.SetTournamentScoreRequestModel)!.Id;

    [Fact]
    public void Every_text_reads_as_its_own_bytes_say_however_many_share_the_kept_places()
    {
        // More ids than kept places, read in turn twice: places are shared and replaced.
        var ids = Enumerable.Range(0, 600).Select(i => $"account-{i}").ToArray();
        for (var pass = 0; pass < 2; pass++)
            foreach (var id in ids)
                Assert.Equal(id, IdOf($$"""{"Id":"{{id}}"}"""));

        string[] texts = ["", "日本語 ✓", "é", new string('x', 65), new string('y', 64)];
        foreach (var text in texts)
        {
            var json = JsonSerializer.Serialize(new SetTournamentScoreRequestModel { Id = text }, KorvaneJsonContext.Default.SetTournamentScoreRequestModel);
            Assert.Equal(text, IdOf(json));
            Assert.Equal(text, IdOf(json));
        }
        // The same text in other bytes, escaped or not.
        Assert.Equal("é", IdOf("""{"Id":"\u00e9"}"""));
        Assert.Equal("a\"b", IdOf("""{"Id":"a\"b"}"""));
        Assert.Null(IdOf("""{"Id":null}"""));

        // The same bytes again: the string made the first time.
        Assert.Same(IdOf("""{"Id":"player-1"}"""), IdOf("""{"Id":"player-1"}"""));
    }
}
