/*
 * Follows the objects that accompany a hero but live as scene roots of their own. Wear
 * instantiates the hero, makes it the player character and steps once, after which All finds the
 * companions that frame has made. The tests then change combo points, score, position or hero
 * state, let time pass and compare the companion with its expected place or size.
 * ExclamationsTests covers the hero's shouts in the same way, starting from a scheduled call
 * instead of an armor.
 */
using System.Numerics;
using Assets.Scripts.Player.CharacterEffects;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.UI;
using Xunit;

namespace Korvane.Game.Tests.CharacterEffects;

/// <summary>The companions some armors bring along: made on the hero's first frame, moving by themselves.</summary>
public sealed class CompanionsTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With still left on, the hero does not fall or get pushed, so offsets can be measured against
    /// a fixed point. A test that needs the hero to move turns the simulation back on.
    /// </summary>
    private CharacterController Wear(string character, bool still = true)
    {
        var template = _f.Runtime.Assets.Load<SceneObject>("Characters/" + character);
        var hero = _f.Runtime.Instantiate(template).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
        if (still)
            hero.Rigidbody!.Simulated = false;
        GameController.PlayerCharacter = hero;
        _f.Floor();
        _f.Step();
        return hero;
    }

    /// <summary>
    /// Only scene roots are searched, so a companion parented to the hero is not found here. Both
    /// the root and the component must be alive, which keeps destroyed objects out of the counts.
    /// </summary>
    private List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var scene in _f.Runtime.Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.IsAlive() && root.GetComponent<T>() is { } c && c.IsAlive())
                    found.Add(c);
        return found;
    }

    public static TheoryData<string, string, float> CompanionsOfHeroes => new()
    {
        { "bat_armor", nameof(BlackCloudScript), 3f },
        { "prince_armor", nameof(Crown), 1f },
        { "paladin_armor", nameof(BlessEffectScript), 0f },
        { "romantik_armor", nameof(RomantikHeartScript), 1.4f },
        { "sun_knight", nameof(TowerGuardScript), 1f },
        { "piggy_bank_armor", nameof(PiggyCoinEffectScript), 1f },
    };

    [Theory]
    [MemberData(nameof(CompanionsOfHeroes))]
    public void EachCompanionIsMadeOnceAboveItsHeroAndGoesWithIt(string character, string companion, float height)
    {
        var hero = Wear(character);
        // Asks for one Behaviour per root and then compares its type name, since the theory data
        // gives the companion as a string. A companion that is not the Behaviour its root returns
        // would be missed.
        var made = All<Behaviour>().FindAll(b => b.GetType().Name == companion);
        var one = Assert.Single(made);
        // Made on the first frame and moved once since: still close to its offset above the hero.
        Assert.InRange(one.Transform.Position.Y - hero.Transform.Position.Y, height - 0.3f, height + 0.3f);
        Assert.Empty(_f.Game.Errors);

        SceneObject.Destroy(hero.SceneObject);
        // The companions are separate roots, so they do not vanish with the hero's hierarchy; they
        // get three frames to follow it.
        _f.Step(3);
        Assert.False(one.IsAlive());
    }

    [Fact]
    public void RabbitArmorCarriesItsEffect() =>
        Assert.NotNull(Wear("rabbit_armor").SceneObject.GetComponentInChildren<RabbitEffect>(includeInactive: true));

    [Fact]
    public void PiggyCoinCatchesUpWithItsHeroAndRidesUpWithItsBounces()
    {
        var hero = Wear("piggy_bank_armor");
        var coin = Assert.Single(All<PiggyCoinEffectScript>());
        // The hero jumps 10 to the side in one go. Three seconds are enough for the coin to settle
        // within 0.1 of its own horizontal offset from the new place.
        hero.Transform.Position = new Vector3(10f, 0.5f, 0f);
        _f.Seconds(3f);
        Assert.InRange(coin.Transform.Position.X, 10f + coin.DistDelta - 0.1f, 10f + coin.DistDelta + 0.1f);

        // Left above its target it falls; a hero moving up carries it to 0.6 over itself.
        hero.Rigidbody!.Simulated = true;
        // A kinematic body keeps the velocity it is given and ignores gravity, so the hero rises
        // steadily by 2 in the half second at speed 4.
        hero.Rigidbody.BodyType = BodyType.Kinematic;
        hero.Rigidbody.Velocity = new Vector2(0f, 4f);
        _f.Seconds(0.5f);
        Assert.InRange(coin.Transform.Position.Y - hero.Transform.Position.Y, 0.5f, 0.61f);
    }

    [Fact]
    public void CrownSwellsWithTheComboAndCalmsDownSlowly()
    {
        var hero = Wear("prince_armor");
        var crown = Assert.Single(All<Crown>());
        var visual = crown.CrownSprite!;
        var sparkles = crown.SceneObject.Transform.Find("Sparkles")!.SceneObject;
        ComboComponent.Points.Value = 10;
        _f.Step();
        // Combo 10 about doubles the sprite. The value sits just under 2 because the combo already
        // fades within the same frame.
        Assert.InRange(visual.LocalScale.X, 1.99f, 2f);
        Assert.True(sparkles.ActiveSelf);

        ComboComponent.Points.Value = 0;
        // The combo drains by about one a second: near 9 after the first second, and used up after
        // nine more, when the sparkles go out and the scale is back at 1.
        _f.Seconds(1f);
        Assert.InRange(crown.CurCombo, 8.95f, 9.02f);
        _f.Seconds(9f);
        Assert.False(sparkles.ActiveSelf);
        Assert.Equal(1f, visual.LocalScale.X, 3);

        // Downhill the crown sits on the hero's head at its own size.
        hero.Sliding = true;
        _f.Step();
        Assert.Same(hero.Transform, crown.Transform.Parent);
        Assert.Equal(Vector3.One, crown.Transform.LocalScale);
    }

    [Fact]
    public void TowerGuardShootsOnlyWhileMonstersAreInItsWatchArea()
    {
        var hero = Wear("sun_knight");
        var guard = Assert.Single(All<TowerGuardScript>());
        // Five seconds without a monster come first, so the later shot can only be due to the ork
        // and not to the timer alone.
        _f.Seconds(5f);
        Assert.Equal(0, guard.Shots);
        Assert.Empty(All<GuardArrow>());

        ComboComponent.Points.Value = 10;
        var ork = _f.Spawn("Monsters/Ork", hero.Transform.Position + new Vector3(3f, 0f, 0f));
        // A kinematic ork is not pulled down by gravity or pushed about, so it is not knocked out
        // of the watch area while the guard gets ready.
        ork.Rigidbody!.BodyType = BodyType.Kinematic;
        // Stops right after the first shot, so the timer is read while still next to its re-armed
        // value. The value of 0.5 as a quarter means a fire rate of 2.
        _f.Game.Host.RunUntil(() => guard.Shots > 0, 120);
        Assert.Equal(1, guard.Shots);
        Assert.Single(All<GuardArrow>());
        // A full combo re-arms the guard at a quarter of its fire rate.
        Assert.InRange(guard.FireTimer, 0.5f, 0.52f);
    }

    [Fact]
    public void TowerGuardTumblesAwayWhenItsHeroFalls()
    {
        var hero = Wear("sun_knight");
        var guard = Assert.Single(All<TowerGuardScript>());
        hero.IsDead = true;
        _f.Step();
        Assert.True(guard.IsDead);
        var body = guard.SceneObject.GetComponent<Body>()!;
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        // The height is taken after the step that made the body dynamic, so the drop measured
        // covers only the fall.
        var y = guard.Transform.Position.Y;
        _f.Seconds(1f);
        Assert.True(guard.Transform.Position.Y < y - 1f, "the fallen guard did not fall");
    }

    [Fact]
    public void DestroyingTheControllerTakesTheCrownAtOnceAndTheCoinNoticesOnItsNextFrame()
    {
        var hero = Wear("knight");
        // The controller sits on an object of its own, apart from the hero, so it can be destroyed
        // while the hero lives. Its player and templates are set while the object is inactive,
        // before it makes the companions.
        var o = new SceneObject("Companions");
        o.SetActive(false);
        var controller = o.AddComponent<EffectController>();
        controller.Player = hero;
        controller.Crown = _f.Runtime.Assets.Load<SceneObject>("Characters/Effects/Crown").GetComponent<Crown>();
        controller.PiggyCoin = _f.Runtime.Assets.Load<SceneObject>("Characters/Effects/PiggyCoin").GetComponent<PiggyCoinEffectScript>();
        o.SetActive(true);
        _f.Step();
        // Both companions are fetched before the controller is destroyed, so that their fate can
        // still be checked afterwards.
        var crown = controller.NewCrown!;
        var coin = controller.NewPiggyCoin!;
        SceneObject.Destroy(o);
        _f.Step();
        Assert.False(crown.IsAlive());
        Assert.True(coin.IsAlive());
        SceneObject.Destroy(hero.SceneObject);
        _f.Step(2);
        Assert.False(coin.IsAlive());
    }

    [Fact]
    public void HeartCapsItsScoreBonusAndBeatsFasterWithIt()
    {
        Wear("romantik_armor");
        var heart = Assert.Single(All<RomantikHeartScript>());
        _f.Seconds(2.5f);
        var calm = heart.Beats;
        Assert.InRange(calm, 2, 3);

        GameController.Points = 30;
        _f.Step();
        // Thirty points would exceed the limit, so the bonus stops at 20 and has barely faded
        // after one frame.
        Assert.InRange(heart.PointsBonus, 19.9f, 20f);
        var calmBeats = heart.Beats;
        // Counting starts just after a beat. A pause begun at the calm pace of about one beat a
        // second would otherwise eat up the 30 frames measured next.
        _f.Game.Host.RunUntil(() => heart.Beats > calmBeats, 61);
        var before = heart.Beats;
        _f.Step(30);
        // A bonus near 20 leaves only a few frames between beats.
        Assert.InRange(heart.Beats - before, 8, 31);
    }

    [Fact]
    public void BlessLightComesWithTheComboAndGoesWithTheHero()
    {
        var hero = Wear("paladin_armor");
        var bless = Assert.Single(All<BlessEffectScript>());
        Assert.False(bless.IsLightAppeared);
        ComboComponent.Points.Value = 5;
        // Combo 5 is enough to bring the light, and one frame also puts it exactly on the hero's
        // position, with no offset or lag.
        _f.Step();
        Assert.True(bless.IsLightAppeared);
        Assert.Equal(hero.Transform.Position, bless.Transform.Position);
        hero.IsDead = true;
        _f.Step();
        Assert.False(bless.IsLightAppeared);
    }

    [Fact]
    public void BlackCloudLeavesForGoodOnTheSlope()
    {
        var hero = Wear("bat_armor");
        var cloud = Assert.Single(All<BlackCloudScript>());
        hero.Sliding = true;
        _f.Step();
        Assert.False(cloud.SceneObject.ActiveSelf);
        hero.Sliding = false;
        _f.Step();
        // The same check before and after the slope shows that leaving it does not switch the
        // cloud back on.
        Assert.False(cloud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DustPuffIsGoneWithinHalfASecond()
    {
        var dust = _f.Runtime.Instantiate(_f.Runtime.Assets.Load<SceneObject>("Characters/Effects/Dust")).GetComponent<DustScript>()!;
        _f.Step();
        Assert.InRange(dust.LifeTime, 0.2f, 0.5f);
        // The wait is longer than the largest allowed lifetime of 0.5, so the dust must be gone
        // whichever value in the range it got.
        _f.Seconds(0.55f);
        Assert.False(dust.IsAlive());
    }
}

/// <summary>
/// Uses the cooldown as the sign that a shout happened; the sound itself is not listened for.
/// </summary>
public sealed class ExclamationsTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(19.9f, false)]
    [InlineData(25f, true)]
    public void HeroShoutsAfterAFastDashAndThenKeepsQuiet(float speed, bool shouts)
    {
        var o = new SceneObject("Exclamations");
        o.AddComponent<AudioSource>();
        var exclamations = o.AddComponent<Exclamations>();
        MonsterFixture.SetData(exclamations, "_exclamSounds", new List<AudioClip> { _f.Runtime.Assets.Load<AudioClip>("Audio/Hero/Exclaim1") });
        var hero = _f.Hero(position: new Vector3(0f, 5f, 0f));
        // A kinematic hero keeps its speed without gravity or contacts slowing it, so the speed is
        // unchanged whenever the scheduled shout looks at it. The cases of 19.9 and 25 lie on
        // either side of the limit.
        hero.Rigidbody!.BodyType = BodyType.Kinematic;
        _f.Step();
        Assert.Same(exclamations, Exclamations.Instance);

        hero.Rigidbody.Velocity = new Vector2(speed, 0f);
        Exclamations.Instance!.Schedule(hero);
        _f.Seconds(0.5f);
        Assert.Equal(shouts, exclamations.IsCooldown);
        if (!shouts)
            return;
        _f.Seconds(4f);
        Assert.False(exclamations.IsCooldown);

        // Stopped before it fires (the hero died), the shout never comes.
        exclamations.Schedule(hero);
        exclamations.Stop();
        _f.Seconds(0.5f);
        Assert.False(exclamations.IsCooldown);
    }
}
