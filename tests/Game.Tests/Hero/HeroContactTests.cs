/*
 * Tests what touching, being hit and attacking do to the hero, in the small physics world of
 * HeroFixture. The table-driven test puts one thing in the hero's way, by a collider or a direct
 * ReceiveDamage call, and compares death, landing or wall slide with the expected outcome. The
 * others call the death and attack methods or drop a monster, then read the fixture's event
 * counters, the hero's flags and its private fields.
 */
using Korvane.Player.Bonuses;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Hero;

public sealed class HeroContactTests : IDisposable
{
    private readonly HeroFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Bonus GiveShield()
    {
        var holder = new SceneObject("Shield");
        holder.Transform.SetParent(_f.Hero.Transform, false);
        var shield = holder.AddComponent<ShieldBonus>();
        // The bonus type is a private field, so it is set by reflection, and before Initialize
        // hands the bonus to the hero.
        typeof(Bonus).GetField("_bonusType", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(shield, BonusType.Shield);
        shield.Initialize(_f.Hero);
        return shield;
    }

    public enum Outcome { Lands, WallSlides, Dies, Survives }

    // What meets the hero, whether it holds a shield or is invulnerable, and what becomes of it.
    public static TheoryData<string, bool, bool, Outcome> Rules => new()
    {
        { "ground below", false, false, Outcome.Lands },
        { "wall ahead", false, false, Outcome.WallSlides },
        { "death trigger", false, false, Outcome.Dies },
        { "fall trigger", false, false, Outcome.Dies },
        { "death trigger", true, false, Outcome.Survives },
        { "fall trigger", true, false, Outcome.Survives },
        { "death trigger", false, true, Outcome.Survives },
        { "tnt blast", false, false, Outcome.Dies },
        { "own bomb", false, false, Outcome.Survives },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Contacts_follow_the_rules_of_the_layer_touched(string what, bool shield, bool invulnerable, Outcome outcome)
    {
        // Starts from the floor, so the position read below is a standing one.
        _f.UntilPushing();
        if (shield)
            GiveShield();
        if (invulnerable)
            _f.Hero.SetInvulnerability(5f);
        var hero = _f.Position;
        switch (what)
        {
            case "ground below":
                // IsPushing can still be true from the wait above, so the fall has to be seen
                // first; otherwise the second wait could end at once without a landing.
                _f.RunUntil(() => _f.Hero.IsJumping && _f.Velocity.Y < 0f, 2f);
                _f.RunUntil(() => _f.Hero.IsPushing, 2f);
                break;
            case "wall ahead":
                // The near face is 2 units ahead (2.5 less half the width of 1) and the wall spans
                // y 0 to 6, so a dash from mid-jump meets its side and not its top.
                _f.Box("Wall", Layer.Ground, new Vector2(hero.X + 2.5f, 3f), new Vector2(1f, 6f));
                _f.RunUntil(() => _f.Velocity.Y > 3f, 2f);
                _f.Hero.Dash();
                _f.Seconds(0.5f);
                break;
            case "death trigger":
                _f.Box("Spikes", Layer.DeathTrigger, new Vector2(hero.X, hero.Y), Vector2.One, trigger: true);
                _f.T.Step(2);
                break;
            case "fall trigger":
                _f.Box("FallTrigger", Layer.FallTrigger, new Vector2(hero.X, hero.Y), Vector2.One, trigger: true);
                _f.T.Step(2);
                break;
            case "tnt blast":
                _f.Hero.ReceiveDamage(new SceneObject("Blast") { Layer = (int)Layer.TntBlast }, WeaponType.Bomb, 1f);
                break;
            case "own bomb":
                // Same weapon and amount as the blast; the source differs, being the hero itself.
                _f.Hero.ReceiveDamage(_f.Hero.SceneObject, WeaponType.Bomb, 1f);
                break;
        }
        Assert.Equal(outcome == Outcome.Dies, _f.Hero.IsDead);
        Assert.Equal(outcome == Outcome.Dies ? 1 : 0, _f.Deaths);
        if (outcome == Outcome.Lands)
            Assert.True(_f.Hero.IsGrounded);
        if (outcome == Outcome.WallSlides)
            Assert.True(_f.Get<bool>("_wallSlide"));
        if (shield)
        {
            // The save used the bonus up, yet Shielded still reads true right after it.
            Assert.Empty(_f.Hero.ActiveBonuses);
            Assert.True(_f.Hero.Shielded);
        }
    }

    [Fact]
    public void A_shield_saves_once_and_the_second_hit_of_another_kind_kills()
    {
        _f.UntilPushing();
        GiveShield();
        _f.Hero.DeathAhead();
        Assert.False(_f.Hero.IsDead);
        Assert.Equal(1, _f.Bumps);
        // No frame passes between the two hits, so the first save must not cover this other kind.
        _f.Hero.BlowDeath();
        Assert.True(_f.Hero.IsDead);
    }

    [Fact]
    public void A_fall_while_invulnerable_revives_the_hero_instead()
    {
        _f.Hero.SetInvulnerability(5f);
        _f.Hero.FallDeath();
        Assert.False(_f.Hero.IsDead);
        Assert.Equal(1, _f.Revives);
    }

    [Fact]
    public void A_monster_pressing_from_above_crushes_the_hero()
    {
        _f.UntilPushing();
        // Centred 0.9 above the hero, it drops once it has a Body; without one the box would stay
        // a static collider.
        var monster = _f.Box("Monster", Layer.Monster, new Vector2(_f.Position.X, _f.Position.Y + 0.9f), new Vector2(1.2f, 1f));
        monster.AddComponent<Body>().GravityScale = 3f;
        _f.RunUntil(() => _f.Deaths > 0, 2f, "the crush");
        Assert.True(_f.Hero.IsDead);
        Assert.True(_f.Hero.GetComponent<Animator>()!.GetBool("DeathAbove"));
    }

    [Fact]
    public void An_attack_without_a_monster_sounds_and_is_announced_but_damages_nothing()
    {
        var attacks = 0;
        CharacterController.PerformedAttack += (_, m) =>
        {
            // An assertion inside the handler proves nothing if the event never comes, hence the
            // count.
            Assert.Null(m);
            attacks++;
        };
        _f.Hero.IsBallistic = true;
        _f.Hero.Attack(null);
        Assert.Equal(1, attacks);
    }

    [Fact]
    public void A_ballistic_hero_hurts_the_monster_it_touches_by_its_speed_and_a_kill_restores_its_moves()
    {
        var monster = SceneObject.CreateDetached("Monster");
        monster.AddComponent<Korvane.Units.HealthComponent>();
        var m = _f.Runtime.Instantiate(monster).AddComponent<Monster>();
        _f.Hero.Rigidbody!.Velocity = new Vector2(30f, 0f);
        _f.Hero.IsBallistic = true;
        // Set by hand, so that finding it cleared shows the kill gave the move back.
        _f.Set("_isDoubleJumped", true);
        _f.Hero.Attack(m);
        Assert.False(m.IsAlive);
        Assert.False(_f.Get<bool>("_isDoubleJumped"));
    }
}
