/*
 * Brings the hero and an ork together in one way for each Meeting and checks who dies, from what
 * and by whom. The constructor subscribes to the deaths, hits and bumps of both sides, and the one
 * test places the two, prepares shield, invulnerability, dive or dash, and lets time pass. It then
 * compares the recorded events with the expected outcome.
 */
using Korvane.Player.Bonuses;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>Who dies when the hero and a jumping monster meet, decided by the contact on both sides.</summary>
public sealed class ContactRulesTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private readonly List<(Monster Monster, SceneObject? Source, DeathType Type)> _monsterDeaths = [];
    /// <summary>
    /// Amounts of the hits that came from the hero. Damage with no hero behind it is left out.
    /// </summary>
    private readonly List<float> _sideTouches = [];
    private int _heroDeaths;
    private int _bumps;

    public ContactRulesTests()
    {
        _f.Floor(width: 200f);
        Monster.Died += (m, s, t) => _monsterDeaths.Add((m, s, t));
        Monster.ReceivedDamage += (_, hero, amount) =>
        {
            if (hero is not null)
                _sideTouches.Add(amount);
        };
        CharacterController.Died += _ => _heroDeaths++;
        CharacterController.Bumped += (_, _) => _bumps++;
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameController.isGameStarted = true;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The order matters: the test takes each value from MonsterFallsOnHero on as a monster falling
    /// from above. A new meeting in which the hero moves belongs before it.
    /// </summary>
    public enum Meeting { HeroLandsOnTop, HeroDivesOnTop, HeroDashesIntoSide, MonsterFallsOnHero, MonsterFallsOnShieldedHero, MonsterFallsOnInvulnerableHero }

    // The knight's blade deals 1: it kills a monster of 1 health and only bumps off a tougher one.
    [Theory]
    [InlineData(Meeting.HeroLandsOnTop, 1f, false, null)]
    [InlineData(Meeting.HeroDivesOnTop, 5f, false, DeathType.Undefined)]
    [InlineData(Meeting.HeroDashesIntoSide, 1f, false, DeathType.Sword)]
    [InlineData(Meeting.HeroDashesIntoSide, 5f, false, null)]
    [InlineData(Meeting.MonsterFallsOnHero, 1f, true, null)]
    [InlineData(Meeting.MonsterFallsOnShieldedHero, 1f, false, null)]
    [InlineData(Meeting.MonsterFallsOnInvulnerableHero, 1f, false, null)]
    public void The_contact_decides_who_dies(Meeting meeting, float monsterHealth, bool heroDies, DeathType? monsterDeath)
    {
        // Decides the starting places: the ork at 3.5 over a hero at 0.5, or the ork on the floor
        // with the hero above it or 4 to its left.
        var monsterFalls = meeting >= Meeting.MonsterFallsOnHero;
        var hero = _f.Hero(position: meeting switch
        {
            Meeting.HeroLandsOnTop or Meeting.HeroDivesOnTop => new Vector3(0f, 4f, 0f),
            Meeting.HeroDashesIntoSide => new Vector3(-4f, 0.5f, 0f),
            _ => new Vector3(0f, 0.5f, 0f),
        });
        _f.Step();
        // The sword in hand, as the first weapon chest gives it.
        hero.WeaponsComponent!.SelectWeapon(WeaponType.Sword);
        var ork = _f.Spawn("Monsters/Ork", new Vector3(0f, monsterFalls ? 3.5f : 0.05f, 0f), m =>
        {
            // It stays put: only the meeting moves it.
            m.PushTime = 100f;
            // Both times far exceed the 1.5 seconds of the meeting, so the ork does not jump
            // within it.
            m.GroundedTimeout = 100f;
            MonsterFixture.SetMaxHealth(m, monsterHealth);
        });
        if (meeting == Meeting.MonsterFallsOnShieldedHero)
        {
            // The shield is an object of its own under the hero. Its type has to be set before
            // Initialize hands it to the hero.
            var holder = new SceneObject("Shield");
            holder.Transform.SetParent(hero.Transform, false);
            var shield = holder.AddComponent<ShieldBonus>();
            MonsterFixture.SetData(shield, "_bonusType", BonusType.Shield);
            shield.Initialize(hero);
        }
        if (meeting == Meeting.MonsterFallsOnInvulnerableHero)
            hero.SetInvulnerability(10f);
        if (meeting == Meeting.HeroDivesOnTop)
            hero.Dive();
        // The dash waits until the hero is pushing forward, for at most 300 steps.
        if (meeting == Meeting.HeroDashesIntoSide)
            _f.Game.Host.RunUntil(() => hero.IsPushing, 300);

        if (meeting == Meeting.HeroDashesIntoSide)
            hero.Dash();
        // Time enough for the fall or the dash to reach the other and for the deaths to be
        // reported.
        _f.Seconds(1.5f);

        Assert.Equal(heroDies ? 1 : 0, _heroDeaths);
        if (monsterDeath is null)
        {
            Assert.Empty(_monsterDeaths);
            Assert.True(ork.IsAlive);
        }
        else
        {
            // Exactly one death is allowed, so a monster reported dead twice fails here too.
            var death = Assert.Single(_monsterDeaths);
            Assert.Equal(monsterDeath, death.Type);
            Assert.Same(hero.SceneObject, death.Source);
        }
        if (meeting == Meeting.HeroDashesIntoSide && monsterDeath is null)
        {
            // An ork of 5 health survives the dash: the hero's touch is reported with an amount of
            // 0, and he is bumped.
            Assert.Contains(0f, _sideTouches);
            Assert.True(_bumps >= 1);
        }
        // The shield is used up by the blow it took.
        if (meeting == Meeting.MonsterFallsOnShieldedHero)
            Assert.Empty(hero.ActiveBonuses);
    }
}
