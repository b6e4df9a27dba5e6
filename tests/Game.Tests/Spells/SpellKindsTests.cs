/*
 * Casts each castable spell against still monsters and checks its energy, reach, timing and
 * ending, and that thrown objects are reused. Every test builds its own fixture with the spell it
 * needs. UseScroll goes the player's way and spends energy, while Activate, Cast, BreakCast and
 * Finish drive the spell directly. Results are read after stepping the clock, which runs at 60
 * frames a second. Logged errors are part of several checks: only the camera message is allowed.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Spells;

/// <summary>Each castable spell of the authored table, cast by the player on the fixed clock.</summary>
public sealed class SpellKindsTests : IDisposable
{
    private SpellFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The position is where each spell can reach, seen from a hero at about (0, 10): the dive
    /// strikes just below him, the others ahead.
    /// </summary>
    [Theory]
    [InlineData(SpellType.MagicSword, 1.5f, 10f)]
    [InlineData(SpellType.MagicSpear, 1.5f, 10f)]
    [InlineData(SpellType.Dive, 0f, 9.2f)]
    [InlineData(SpellType.Carnage, 1f, 10f)]
    [InlineData(SpellType.DragonBreath, 2.5f, 10f)]
    [InlineData(SpellType.Mjolnir, 4f, 10.4f)]
    [InlineData(SpellType.DragonStorm, 4f, 10f)]
    [InlineData(SpellType.GreatHammer, 3f, 10f)]
    public void A_cast_spends_its_energy_and_hits_the_monster_in_its_reach(SpellType type, float x, float y)
    {
        _f = new SpellFixture(type);
        var monster = _f.Still(new Vector2(x, y));
        // A control monster 12 units behind the hero: a spell that hurt everything in the world
        // would fail here.
        var far = _f.Still(new Vector2(-12f, 10f));
        var spell = _f.Active;
        var full = spell.Energy.Value;
        _f.M.Step();

        _f.Hero.UseScroll();
        _f.M.Seconds(2.5f);

        // Read 2.5 s after the cast, so this also shows that nothing charged the spell back
        // meanwhile.
        Assert.Equal(full - spell.EnergyPerUsage, spell.Energy.Value);
        Assert.True(_f.DamageTo(monster) > 0f, $"{type} did not hit");
        Assert.Equal(0f, _f.DamageTo(far));
        Assert.All(_f.Errors, e => Assert.StartsWith("The camera parameters", e));
    }

    [Fact]
    public void Great_hammers_fall_a_tenth_of_a_second_apart_five_units_from_each_other()
    {
        _f = new SpellFixture(SpellType.GreatHammer);
        _f.Active.Activate();
        var seen = new List<(int Frame, float X)>();
        for (var frame = 0; frame < 30; frame++)
        {
            // A hammer keeps its x while it falls, so x tells one from the next. Looking comes
            // before stepping, so one that appears with the activation is seen at frame 0.
            foreach (var hammer in _f.M.Runtime.FindAll<GreatHammer>())
                if (!seen.Exists(s => MathF.Abs(s.X - hammer.Transform.Position.X) < 0.01f))
                    seen.Add((frame, hammer.Transform.Position.X));
            _f.M.Step();
        }

        Assert.Equal([3f, 8f, 13f], seen.Select(s => MathF.Round(s.X, 2)));
        // A tenth of a second is 6 frames; one frame either way is allowed.
        Assert.InRange(seen[1].Frame - seen[0].Frame, 5, 7);
        Assert.InRange(seen[2].Frame - seen[1].Frame, 5, 7);
    }

    [Fact]
    public void A_dragon_storm_sends_mirrored_pairs_one_level_apart()
    {
        _f = new SpellFixture(SpellType.DragonStorm);
        _f.Active.Activate();
        _f.M.Step();
        var first = _f.M.Runtime.FindAll<MagicDragon>().ToList();
        Assert.Equal(2, first.Count);
        Assert.Equal(-first[0].CurveCoefficient, first[1].CurveCoefficient);
        // The pair mirrors around the hero's height of 10: one dragon at 11 would need the other
        // at 9.
        Assert.Equal(first[0].Transform.Position.Y - 10f, -(first[1].Transform.Position.Y - 10f), 1);

        _f.M.Seconds(0.45f);
        // Three pairs have come by now and none has left yet.
        Assert.Equal(6, _f.M.Runtime.FindAll<MagicDragon>().Count);
    }

    [Fact]
    public void A_broken_mjolnir_wind_up_never_strikes_and_a_held_one_strikes_until_released()
    {
        _f = new SpellFixture(SpellType.Mjolnir);
        var monster = _f.Still(new Vector2(0.8f, 10f));
        var spell = _f.Active;

        spell.Cast();
        // Broken off before the first strike; the full second that follows would show any strike
        // still pending.
        _f.M.Seconds(0.3f);
        spell.BreakCast();
        _f.M.Seconds(1f);
        Assert.Equal(0f, _f.DamageTo(monster));

        spell.Cast();
        _f.M.Seconds(1.3f);
        // The broken cast did no damage, so all of this comes from the second wind-up, which is
        // held and never released.
        var struck = _f.DamageTo(monster);
        Assert.True(struck >= 2 * spell.Damage, "the wind-up strikes every damage period");

        // Gone with its hero: the wind-up's calls stop with it.
        spell.Cast();
        // Destroyed in the middle of a wind-up. A repeating call that outlived the spell would
        // show up among the errors checked below.
        SceneObject.Destroy(spell.SceneObject);
        _f.M.Seconds(1.5f);
        Assert.All(_f.Errors, e => Assert.StartsWith("The camera parameters", e));
    }

    [Fact]
    public void The_spear_ends_on_any_dash_end_and_is_ready_again_when_energy_is_left()
    {
        _f = new SpellFixture(SpellType.MagicSpear);
        var spell = _f.Active;
        _f.Hero.UseScroll();
        Assert.False(spell.IsReady);

        // No point is scored here: the end of the spear itself brings readiness back, as enough
        // energy is left.
        SpellFixture.Raise("DashEnded", _f.Hero);
        Assert.True(spell.IsReady);
        Assert.False(spell.IsActive);
    }

    // The rescue walk drops the dash the spear rides on; the spear ends there, not at a later dash end.
    [Fact]
    public void A_rescue_walk_finishes_the_running_spear()
    {
        _f = new SpellFixture(SpellType.MagicSpear);
        var spell = _f.Active;
        _f.Hero.UseScroll();
        // Makes sure the spear is running, or the check after the walk would prove nothing.
        Assert.True(spell.IsActive);

        _f.Hero.WalkForward();
        Assert.False(spell.IsActive);
        Assert.True(spell.IsReady);
        Assert.False(_f.Hero.IsDashing);
    }

    [Fact]
    public void Carnage_strikes_a_monster_inside_it_again_every_damage_period()
    {
        _f = new SpellFixture(SpellType.Carnage);
        var monster = _f.Still(new Vector2(1f, 10f));
        _f.M.Step();
        _f.Active.Activate();
        _f.M.Seconds(1.2f);
        // Four hits' worth of damage in 1.2 s can come only from repeated strikes, not from one on
        // entering.
        Assert.True(_f.DamageTo(monster) >= 4 * _f.Active.Damage);
    }

    // What a cast throws is kept when it is gone, and the next cast's comes in as the first cast's did.
    [Theory]
    [InlineData(SpellType.GreatHammer, "Spells/GreatHammerDrop", 3)]
    [InlineData(SpellType.Mjolnir, "Spells/MjolnirBolt", 1)]
    [InlineData(SpellType.Dive, "Spells/GhostAxe", 2)]
    public void What_a_cast_throws_comes_back_for_the_next_cast_as_the_first_casts_came(SpellType type, string path, int count)
    {
        _f = new SpellFixture(type);
        var template = _f.M.Runtime.Assets.Load<SceneObject>(path);
        var spell = _f.Active;
        void Cast()
        {
            spell.Activate();
            // The dive's axes come at its landing.
            if (spell.IsDive)
                spell.Finish();
        }
        // Each one a frame after it is placed, in the order they come.
        List<(SceneObject Part, string State)> Thrown()
        {
            var seen = new List<(SceneObject, string)>();
            for (var frame = 0; frame < 60; frame++)
            {
                _f.M.Step();
                // Transforms are used to reach the scene objects whatever they carry; those made
                // from the template are picked by their origin. Each state is dumped once, at
                // first sight, so both casts are compared at the same age.
                foreach (var t in _f.M.Runtime.FindAll<Transform>())
                    if (ReferenceEquals(t.SceneObject.Origin, template) && !seen.Exists(s => ReferenceEquals(s.Item1, t.SceneObject)))
                        seen.Add((t.SceneObject, StateDump.Of(t.SceneObject)));
            }
            return seen;
        }

        Cast();
        var first = Thrown();
        // The wait lets everything thrown end and go back to the store; a part still in use would
        // be missing from the kept count.
        _f.M.Seconds(6f);
        Assert.Equal(count, _f.M.Runtime.KeptFor(template));
        Cast();
        var next = Thrown();

        Assert.Equal(count, first.Count);
        // Sets, because the kept objects may come back in another order; what matters is that they
        // are the same instances.
        Assert.Equal(first.Select(p => p.Part).ToHashSet(), next.Select(p => p.Part).ToHashSet());
        // Compared in order of appearance, so the first to come must look like the first of the
        // earlier cast, whichever instance it is. Anything left over from the earlier life would
        // differ here.
        Assert.Equal(first.Select(p => p.State), next.Select(p => p.State));
        Assert.All(_f.Errors, e => Assert.StartsWith("The camera parameters", e));
    }

    // Its landing ends it, and its lifetime's end may come while it fades: the kept hammer's next life is not ended by that.
    [Fact]
    public void A_hammer_ended_twice_in_one_life_is_kept_and_its_next_life_not_cut_short()
    {
        _f = new SpellFixture(SpellType.GreatHammer);
        _f.Active.Activate();
        _f.M.Step();
        // Single holds after one step because the second hammer comes only a tenth of a second
        // later.
        var hammer = Assert.Single(_f.M.Runtime.FindAll<GreatHammer>());
        hammer.Deactivate();
        _f.M.Seconds(0.5f);
        // The second end comes half a second after the first, within the same life, and must not
        // be carried into the next.
        hammer.Deactivate();
        _f.M.Seconds(5.5f);

        _f.Active.Activate();
        _f.M.Seconds(0.5f);
        // The very same instance is in use again, so the store handed it out for this cast.
        Assert.Contains(hammer, _f.M.Runtime.FindAll<GreatHammer>());
        _f.M.Seconds(2f);
        // Still there 2.5 s into its new life; an end left over from the first would have taken it
        // away.
        Assert.Contains(hammer, _f.M.Runtime.FindAll<GreatHammer>());
    }
}
