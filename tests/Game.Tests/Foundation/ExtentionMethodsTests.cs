/*
 * Exercises extension methods on delegates, floats, strings, enums, tournament data, sequences,
 * transforms and render textures. The tests don't depend on each other: those that read the log or
 * build a hierarchy open a GameTestHost for their own length, the rest call the methods directly.
 * Tournament builds the league data that the two league tests share.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Foundation;

public sealed class ExtentionMethodsTests
{
    [Fact]
    public void Safe_invoke_of_an_empty_list_does_nothing()
    {
        Action? none = null;
        Action<int, int, int>? three = null;
        none.SafeInvoke();
        three.SafeInvoke(1, 2, 3);
    }

    /// <summary>
    /// The literal 1.0000001f is stored as the next float above 1, about 0.00000012 away and too
    /// far, while 0.00000009 on either side of 0 counts as equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, false)]
    [InlineData(0f, 0.00000009f, true)]
    [InlineData(0f, -0.00000009f, true)]
    public void IsEqual_uses_the_tolerance(float a, float b, bool equal) => Assert.Equal(equal, a.IsEqual(b));

    /// <summary>
    /// Pairs are read from left to right, so a doubled backslash gives one backslash and the pair
    /// after it still counts. A lone backslash at the end stays without an error; an unknown pair
    /// stays too, but logs one.
    /// </summary>
    [Theory]
    [InlineData("a\\nb\\", "a\nb\\", 0)]
    [InlineData("\\\\\\t\\r", "\\\t\r", 0)]
    [InlineData("\\q", "\\q", 1)]
    [InlineData("plain", "plain", 0)]
    public void UnescapeCharacters_replaces_the_pairs_and_logs_unknown_ones(string input, string expected, int errors)
    {
        using var host = new GameTestHost();
        Assert.Equal(expected, input.UnescapeCharacters());
        Assert.Equal(errors, host.Errors.Count());
        if (errors > 0)
            Assert.Equal("Unexpected escape sequence: \\q", host.Errors.Single());
    }

    [Fact]
    public void Kind_conversions_map_by_name_and_give_undefined_elsewhere()
    {
        Assert.Equal(ObjectiveSpellType.Undefined, ((SpellType)7).ToObjectiveSpellType());
        Assert.Equal(ObjectiveSpellType.Meteor, SpellType.Meteor.ToObjectiveSpellType());
        Assert.Equal(DeathType.Undefined, WeaponType.None.ToDeathType());
        Assert.Equal(DeathType.Knife, WeaponType.Knives.ToDeathType());
        Assert.Equal(ObjectiveWorldName.BalloonsParade, WorldName.NightBalloonsParade.ToObjectiveWorldName());
        // Each weapon but None must map to a death type inside the Any mask, and each but None and
        // Spell to one inside Weapon, so a new WeaponType value without a mapping fails here under
        // its name.
        foreach (var weapon in Enum.GetValues<WeaponType>())
        {
            var death = weapon.ToDeathType();
            Assert.True(weapon == WeaponType.None || (death != DeathType.Undefined && DeathType.Any.HasFlag(death)), weapon.ToString());
            Assert.True(weapon is WeaponType.None or WeaponType.Spell || DeathType.Weapon.HasFlag(death), weapon.ToString());
        }
        foreach (var spell in Enum.GetValues<SpellType>())
            Assert.Equal(spell.ToString(), spell.ToObjectiveSpellType().ToString());
    }

    /// <summary>
    /// Scores of 350, 250, 150 and 50 against thresholds 0, 100, 200 and 300 put entries 0 to 3 in
    /// leagues 3, 2, 1 and 0.
    /// </summary>
    private static TournamentPlayerData Tournament(int playerIndex) => new()
    {
        LeagueThresholds = [0, 100, 200, 300],
        Results = [.. new short[] { 350, 250, 150, 50 }.Select(s => new TournamentPlayerResult { Score = s })],
        PlayerIndex = playerIndex,
    };

    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    [InlineData(0, 3)]
    public void League_lists_start_at_their_first_entry(int league, int start) =>
        Assert.Equal(start, Tournament(3).GetLeagueResultsStarter(league));

    [Fact]
    public void League_index_follows_the_player_score()
    {
        Assert.Equal(0, Tournament(3).GetPlayerLeagueIndex());
        Assert.Equal(3, Tournament(0).GetPlayerLeagueIndex());
        Assert.Equal(1, Tournament(2).GetPlayerLeagueIndex());
        // A player index of -1 reads as league 0. The start of league 0 then comes out as 4, the
        // number of results, where the same scores give 3 for player index 3.
        Assert.Equal(0, Tournament(-1).GetPlayerLeagueIndex());
        Assert.Equal(4, Tournament(-1).GetLeagueResultsStarter(0));
        // The one result, 50, belongs to league 0, so league 2 has no entry and its start is the
        // result count, 1.
        var empty = new TournamentPlayerData { LeagueThresholds = [0, 100, 200, 300], Results = [new() { Score = 50 }] };
        Assert.Equal(1, empty.GetLeagueResultsStarter(2));
    }

    [Fact]
    public void Random_chooses_every_element_of_lists_and_walked_sequences()
    {
        GameRandom.Seed(7);
        var list = new[] { 1, 2, 3 };
        var fromList = Enumerable.Range(0, 300).Select(_ => list.Random()).ToHashSet();
        // Walk offers no count or index, unlike the array, so an element can be chosen only by
        // enumerating it. The fixed seed makes the 300 draws repeatable.
        var fromWalk = Enumerable.Range(0, 300).Select(_ => Walk().Random()).ToHashSet();
        Assert.Equal([1, 2, 3], fromList.Order());
        Assert.Equal([1, 2, 3], fromWalk.Order());
        var e = Assert.Throws<InvalidOperationException>(() => Walk().Skip(3).Random());
        Assert.Equal("Sequence was empty", e.Message);

        static IEnumerable<int> Walk()
        {
            yield return 1;
            yield return 2;
            yield return 3;
        }
    }

    [Fact]
    public void Object_paths_end_every_name_with_a_slash()
    {
        using var host = new GameTestHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.Transform.SetParent(a.Transform, false);
        c.Transform.SetParent(b.Transform, false);
        Assert.Equal("A/B/C/", c.Transform.GetObjectPath());
        // Passing false leaves out the root's name, so the root alone gives an empty path.
        Assert.Equal("B/C/", c.Transform.GetObjectPath(false));
        Assert.Equal("", a.Transform.GetObjectPath(false));
    }

    [Fact]
    public void A_render_target_copies_into_a_new_opaque_picture_of_its_size()
    {
        var target = new RenderTexture(2, 1);
        // Four bytes a pixel; the alphas 40 and 0 must come out as 255 with the colours unchanged.
        target.SetPixels(2, 1, [200, 100, 50, 40, 1, 2, 3, 0]);

        var copy = target.ToTexture2D();
        // Blanking the target after the copy shows that the copy keeps its own pixels.
        target.SetPixels(2, 1, new byte[8]);

        Assert.NotSame(target, copy);
        Assert.Equal((2, 1), (copy.Width, copy.Height));
        Assert.Equal([200, 100, 50, 255, 1, 2, 3, 255], copy.Pixels.ToArray());
        // Nothing drawn into it yet: black, at its size.
        Assert.Equal(Enumerable.Repeat(new byte[] { 0, 0, 0, 255 }, 12).SelectMany(static p => p), new RenderTexture(4, 3).ToTexture2D().Pixels.ToArray());
    }
}
