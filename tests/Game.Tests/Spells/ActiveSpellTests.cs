/*
 * Tests the hero's castable spell through what the player and the round do to it: scroll uses,
 * score points and hero events. The fixture hands over a hero already carrying the sword. Points
 * are scored by raising the round score, bumps and dashes by raising the hero's events, and time
 * passes only when the fixture steps. Where chance decides, the count of failed attempts is preset
 * through reflection so that the outcome is certain or falls in a known band.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;

namespace Korvane.Game.Tests.Spells;

/// <summary>The castable spell's energy, its player and automatic activations and its kill slow motion, on the fixed clock.</summary>
public sealed class ActiveSpellTests : IDisposable
{
    // The authored magic sword: 8 energy a use, 16 to store.
    private readonly SpellFixture _f = new(SpellType.MagicSword);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes the private count directly, since reaching it by failed rolls would leave the tests
    /// to chance.
    /// </summary>
    private static void Attempts(ActiveSpell spell, int value) =>
        typeof(ActiveSpell).GetField("_targetActivationAttempts", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(spell, value);

    [Fact]
    public void A_new_spell_starts_full_and_ready_and_each_point_charges_it_back_after_a_use()
    {
        var spell = _f.Active;
        Assert.Equal((16, true, 6), (spell.Energy.Value, spell.IsReady, spell.TargetActivationAttempts));

        // A use is never followed by readiness at once: the next point brings it back.
        _f.Hero.UseScroll();
        Assert.Equal((8, false), (spell.Energy.Value, spell.IsReady));
        // The 8 energy left would pay for this use, but the spell is not ready, so nothing is
        // spent.
        _f.Hero.UseScroll();
        Assert.Equal(8, spell.Energy.Value);
        _f.Points(1);
        Assert.Equal((9, true), (spell.Energy.Value, spell.IsReady));
        // 9 - 8 leaves 1; six points make 7, one short of a use, and the seventh makes it ready.
        _f.Hero.UseScroll();
        Assert.Equal((1, false), (spell.Energy.Value, spell.IsReady));
        _f.Points(6);
        Assert.Equal((7, false), (spell.Energy.Value, spell.IsReady));
        _f.Points(1);
        Assert.Equal((8, true), (spell.Energy.Value, spell.IsReady));
        // 8 + 20 would be 28; the store stops at 16.
        _f.Points(20);
        Assert.Equal(16, spell.Energy.Value);

        // A round reset drops the score: no energy, no readiness.
        _f.Hero.UseScroll();
        // The score falls from 28 to 0. That is a change of the same value that charges the spell,
        // but it must not count as a point.
        GameController.RoundScore.Value = 0;
        Assert.Equal((8, false), (spell.Energy.Value, spell.IsReady));
    }

    [Fact]
    public void A_use_raises_spell_used_and_counts_an_activation()
    {
        var used = new List<Spell>();
        CharacterController.SpellUsed += (_, s) => used.Add(s);
        _f.Hero.UseScroll();
        Assert.Equal([_f.Active], used);
        Assert.Equal(1, _f.Active.Activations);
    }

    /// <summary>
    /// With a consumption of 8, attempts of 8 or 20 are past the bound and 7 leaves a bound of 1,
    /// so all 200 reads are true. 6 leaves a bound of 2, about one read in two. Without maxTrue the
    /// count must equal minTrue.
    /// </summary>
    [Theory]
    // Attempts at or past the consumption make the chance certain; a bound of 1 or less never rolls.
    [InlineData(8, 200, 200)]
    [InlineData(7, 200, 200)]
    [InlineData(6, 200, 90, 110)]
    [InlineData(20, 200, 200)]
    public void The_automatic_chance_climbs_with_the_failed_attempts(int attempts, int reads, int minTrue, int maxTrue = -1)
    {
        var spell = _f.Active;
        Attempts(spell, attempts);
        var hits = 0;
        // Each read may roll anew, but reading alone does not raise the attempts, or the row with
        // 6 would soon turn certain.
        for (var i = 0; i < reads; i++)
            if (spell.CanBeAutoactivated)
                hits++;
        Assert.InRange(hits, minTrue, maxTrue < 0 ? minTrue : maxTrue);
    }

    [Fact]
    public void A_bump_into_a_monster_while_full_winds_up_and_the_next_dash_releases_it_for_free()
    {
        var spell = _f.Active;
        Attempts(spell, 8);
        // The same event with false must not start the wind-up, even though 8 attempts make the
        // chance certain.
        SpellFixture.Raise("Bumped", _f.Hero, false);
        Assert.False(spell.CastObject!.ActiveSelf);

        SpellFixture.Raise("Bumped", _f.Hero, true);
        Assert.True(spell.CastObject!.ActiveSelf);
        Assert.Equal(0, spell.Activations);

        // The release counts as an activation and clears the attempts, yet the energy stays at 16.
        SpellFixture.Raise("Dashed", _f.Hero);
        Assert.Equal((1, 16, 0), (spell.Activations, spell.Energy.Value, spell.TargetActivationAttempts));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void A_dash_while_full_goes_off_at_two_monsters_ahead_but_not_at_one(int monsters, int activations)
    {
        var spell = _f.Active;
        // With the roll made certain, only the number of monsters ahead decides.
        Attempts(spell, 8);
        for (var i = 0; i < monsters; i++)
            _f.Still(new Vector2(3f + 1.2f * i, 10.5f));
        _f.M.Step();
        SpellFixture.Raise("Dashed", _f.Hero);
        _f.M.Step(2);
        Assert.Equal(activations, spell.Activations);
    }

    [Fact]
    public void The_third_kill_of_one_activation_slows_time_briefly()
    {
        var spell = _f.Active;
        var clock = _f.M.Runtime.Clock;
        spell.Activate();
        spell.Kill();
        spell.Kill();
        // The same wait as after the third kill, so a slow down from two kills would have shown by
        // now.
        _f.M.Seconds(0.15f);
        Assert.Equal(1f, clock.TimeScale);

        spell.Kill();
        _f.M.Seconds(0.15f);
        Assert.Equal(ActiveSpell.KillSlowMotionScale, clock.TimeScale);
        _f.M.Seconds(1.5f);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void A_spell_without_its_row_logs_once_and_stays_inert()
    {
        // The rows are emptied before the new copy is made; the hero's own sword was set up
        // earlier, with its row in place.
        SpellsData.SetRows([]);
        var template = _f.M.Runtime.Assets.Load<SceneObject>("Spells/MagicSword");
        var spell = SceneObject.Instantiate(template).GetComponent<ActiveSpell>()!;
        spell.Owner = _f.Hero;

        // Comparing with a one-element list proves both the text and that it was logged once.
        Assert.Equal([Spell.MissingDataMessage + "MagicSword"], _f.Errors.Where(e => e.StartsWith(Spell.MissingDataMessage)));
        Assert.Equal((0, false, 0f), (spell.Energy.Value, spell.IsReady, spell.Damage));
        _f.Points(30);
        SpellFixture.Raise("Bumped", _f.Hero, true);
        SpellFixture.Raise("Dashed", _f.Hero);
        Assert.Equal((0, false, 0), (spell.Energy.Value, spell.IsReady, spell.Activations));
    }
}
