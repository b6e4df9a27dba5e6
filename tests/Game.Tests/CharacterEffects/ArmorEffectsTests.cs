/*
 * Checks armor effects by setting up a hero, feeding it events or state, and stepping simulated
 * time before reading the effect back. A test usually begins with Wear, which makes the hero the
 * player character and runs one frame, then finds the component with Effect. Raise and Kill fire
 * the game's static events through reflection, so handlers run without a real fight, dash or
 * collision. KittenTests does the same for the kitten companion, which it instantiates and places
 * itself. Each class holds its own MonsterFixture and disposes it, as xUnit creates a new class
 * instance per test case.
 */
using System.Numerics;
using System.Reflection;
using Assets.Scripts.HeroEffects;
using Assets.Scripts.Player.CharacterEffects;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.HeroEffects;
using Korvane.UI;
using Korvane.Units;
using Korvane.Units.Monsters;
using Xunit;

namespace Korvane.Game.Tests.CharacterEffects;

/// <summary>The armors' own effects, each on the hero template that wears it, driven by the game-wide events.</summary>
public sealed class ArmorEffectsTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CharacterController Wear(string character)
    {
        var template = _f.Runtime.Assets.Load<SceneObject>("Characters/" + character);
        var hero = _f.Runtime.Instantiate(template).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The hero becomes the player character before the first step, so whatever runs on that
        // frame can already find it through GameController.
        GameController.PlayerCharacter = hero;
        _f.Floor();
        _f.Step();
        return hero;
    }

    /// <summary>
    /// Looks only at the roots of the loaded scenes, so a bird parented to another object would not
    /// be counted. Roots that are no longer alive are skipped, which lets a test count just the
    /// birds still flying.
    /// </summary>
    private List<NestboxBird> Birds()
    {
        var birds = new List<NestboxBird>();
        foreach (var scene in _f.Runtime.Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.IsAlive() && root.GetComponent<NestboxBird>() is { } bird)
                    birds.Add(bird);
        return birds;
    }

    /// <summary>
    /// Fires a static event from outside its class by reading the private field behind it. The
    /// arguments must match the handler's signature in number and order, because they are bound at
    /// run time and a mismatch throws instead of failing to compile.
    /// </summary>
    private static void Raise(Type owner, string name, params object?[] args)
    {
        // Events that many objects join keep their handlers in a list of their own.
        if (owner.GetField(name + "Subscribers", BindingFlags.Static | BindingFlags.NonPublic) is { } list)
        {
            list.FieldType.GetMethod("Invoke")!.Invoke(list.GetValue(null), args);
            return;
        }
        // A misspelt or renamed event throws here, so a test cannot pass because nothing was
        // raised. An event that exists but has no handlers reads as null and the call does
        // nothing.
        var field = owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{owner.Name} has no event {name}");
        ((Delegate?)field.GetValue(null))?.DynamicInvoke(args);
    }

    /// <summary>
    /// Reports a death with no monster and an undefined death type; only the killer varies. A null
    /// killer stands for a death that nobody caused, which handlers have to cope with.
    /// </summary>
    private static void Kill(SceneObject? killer) => Raise(typeof(Monster), "Died", null, killer, DeathType.Undefined);

    /// <summary>
    /// Inactive children are searched too, since an effect may be switched off until its event
    /// comes. A missing effect throws with its type name instead of surfacing later as a null.
    /// </summary>
    private static T Effect<T>(CharacterController hero) where T : Component =>
        hero.SceneObject.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public static TheoryData<string, string> EffectsOfHeroes => new()
    {
        { "dark_knight", nameof(DarkKnightEffect) },
        { "soldier_armor", nameof(SoldierEffect) },
        { "iron_armor", nameof(IronSteamEffect) },
        { "unicorn_armor", nameof(ConfettiEffect) },
        { "snail_armor", nameof(SnailWindEffectScript) },
        { "chicken_armor", nameof(NestboxEffect) },
        { "shepherd_armor", nameof(SheepConverter) },
        { "cat_armor", nameof(KittenEffect) },
    };

    [Theory]
    [MemberData(nameof(EffectsOfHeroes))]
    public void EveryEffectIsWornByAHero(string character, string effect)
    {
        var hero = Wear(character);
        // Compares runtime type names, because the theory data carries the effect as a string. The
        // match is exact, so a subclass under another name would not count.
        Assert.Contains(hero.SceneObject.GetComponentsInChildren<Component>(includeInactive: true), c => c.GetType().Name == effect);
        Assert.Empty(_f.Game.Errors);
    }

    [Fact]
    public void DarkKnightAuraGrowsWithItsHerosKillsAndHidesWhileDown()
    {
        var hero = Wear("dark_knight");
        var aura = Effect<DarkKnightEffect>(hero);
        var particles = aura.SceneObject.GetComponent<ParticleSystem>()!;
        // The starting lifetime is read from the template instead of being written here, so the
        // check below measures growth alone.
        var start = particles.StartLifetime.Constant;
        Kill(hero.SceneObject);
        Kill(hero.SceneObject);
        // Of the four deaths only the first two name this hero as killer. The expected growth of
        // 0.04 is therefore 0.02 for each of the two; counting the other kills as well would give
        // 0.08.
        Kill(new SceneObject("Other"));
        Kill(null);
        Assert.Equal(start + 0.04f, particles.StartLifetime.Constant, 4);

        Raise(typeof(CharacterController), "Died", hero);
        Assert.False(aura.SceneObject.ActiveSelf);
        Raise(typeof(CharacterController), "Revived", hero);
        Assert.True(aura.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SoldierIsPromotedOnceAtEachRanksKillsAndKeepsItsFirstRankEffect()
    {
        var hero = Wear("soldier_armor");
        var soldier = Effect<SoldierEffect>(hero);
        var first = new SceneObject("First").AddComponent<ParticleSystem>();
        var second = new SceneObject("Second").AddComponent<ParticleSystem>();
        var third = new SceneObject("Third").AddComponent<ParticleSystem>();
        foreach (var p in new[] { first, second, third })
            p.SceneObject.SetActive(false);
        // Replaces the authored ranks with three small ones at 1, 5 and 10 kills, so that eleven
        // kills cross each threshold and go one past the last.
        MonsterFixture.SetData(soldier, "_rankData", new[]
        {
            new SoldierEffect.RankData(null, 1, first),
            new SoldierEffect.RankData(null, 5, second),
            new SoldierEffect.RankData(null, 10, third),
        });
        var ranks = new List<(int Kills, int Rank, bool First, bool Second, bool Third)>();
        for (var kill = 1; kill <= 11; kill++)
        {
            Kill(hero.SceneObject);
            // One row per kill is kept, so ranks[n] holds the state after kill n + 1. At kill 5
            // the rank becomes 2 and the second effect joins the first; at kill 10 the third
            // replaces the second while the first stays on. Kill 11 changes nothing.
            ranks.Add((kill, soldier.CurrentRank, first.SceneObject.ActiveSelf, second.SceneObject.ActiveSelf, third.SceneObject.ActiveSelf));
        }
        Assert.Equal((1, 1, true, false, false), ranks[0]);
        Assert.Equal((4, 1, true, false, false), ranks[3]);
        Assert.Equal((5, 2, true, true, false), ranks[4]);
        Assert.Equal((10, 3, true, false, true), ranks[9]);
        Assert.Equal((11, 3, true, false, true), ranks[10]);
        Kill(new SceneObject("Other"));
        Assert.Equal(3, soldier.CurrentRank);
    }

    [Fact]
    public void SoldierWithoutItsHeroReportsIt()
    {
        var o = new SceneObject("Badge");
        // The component is added while the object is inactive and reports its missing hero once
        // the object is switched on.
        o.SetActive(false);
        o.AddComponent<SoldierEffect>();
        o.SetActive(true);
        Assert.Contains("CharacterController not set!", _f.Game.Errors);
        // Nothing is asserted after this death: the point is that a badge without a hero gets
        // through it without throwing.
        Kill(null);
    }

    [Fact]
    public void IronSteamKeepsTheLargerRateAndCalmsDownToItsMinimum()
    {
        var hero = Wear("iron_armor");
        var steam = Effect<IronSteamEffect>(hero);
        var particles = steam.SceneObject.GetComponent<ParticleSystem>()!;
        // Combo 26 gives a rate of 30. The later combo of 2 must not pull the rate below the 10
        // set by hand, which shows that a new combo can raise the rate but does not lower it.
        ComboComponent.Points.Value = 26;
        Assert.Equal(30f, steam.EmissionRate);
        particles.Emission.RateOverTime = 10f;
        ComboComponent.Points.Value = 2;
        Assert.Equal(10f, steam.EmissionRate);
        // The rate falls by about one in three seconds, from 10 to roughly 9. Twenty more seconds
        // at that pace would bring it near 2.3, so the exact 4 at the end proves the lower limit.
        _f.Seconds(3f);
        Assert.InRange(steam.EmissionRate, 8.9f, 9.05f);
        _f.Seconds(20f);
        Assert.Equal(4f, steam.EmissionRate);
    }

    [Fact]
    public void ConfettiPlaysOnItsOwnHerosDashesOnly()
    {
        var hero = Wear("unicorn_armor");
        var confetti = Effect<ConfettiEffect>(hero).SceneObject.GetComponent<ParticleSystem>()!;
        // Another hero's dash comes first, while the confetti has not played yet; after the real
        // dash this check could no longer tell the two apart.
        Raise(typeof(CharacterController), "Dashed", new SceneObject("Other").AddComponent<CharacterController>());
        Assert.False(confetti.IsPlaying);
        Raise(typeof(CharacterController), "Dashed", hero);
        Assert.True(confetti.IsPlaying);
    }

    [Fact]
    public void SnailWindFollowsThePointsAndComesBackAfterARevive()
    {
        var hero = Wear("snail_armor");
        var wind = Effect<SnailWindEffectScript>(hero);
        var particles = wind.SceneObject.GetComponent<ParticleSystem>()!;
        GameController.Points = 100;
        _f.Step();
        // A hundred points give a bonus of 70 on the first step, and with no further points it
        // fades by about one a second, to around 69.
        Assert.Equal(70f, wind.PointsBonus);
        Assert.Equal(400f, particles.Emission.RateOverTime);
        _f.Seconds(1f);
        Assert.InRange(wind.PointsBonus, 68.9f, 69.1f);

        // Hiding is noticed on the next step after IsDead is set, whereas coming back follows the
        // Revived event at once, with no step between. IsDead is cleared before the event, so the
        // hero is alive when the wind returns.
        hero.IsDead = true;
        _f.Step();
        Assert.False(wind.SceneObject.ActiveSelf);
        hero.IsDead = false;
        Raise(typeof(CharacterController), "Revived", hero);
        Assert.True(wind.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NestboxWithoutABirdReportsOnceAndPlacesNothing()
    {
        var hero = Wear("chicken_armor");
        var o = new SceneObject("Nestbox");
        o.SetActive(false);
        var nestbox = o.AddComponent<NestboxEffect>();
        // The hero is handed over before the object is switched on, so this second nestbox lacks
        // only its bird and not its owner.
        MonsterFixture.SetData(nestbox, "_characterController", hero);
        o.SetActive(true);
        for (var i = 0; i < 3; i++)
            Raise(typeof(CharacterController), "Bumped", hero, true);
        _f.Step();
        Assert.Single(_f.Game.Errors, e => e == "Nextbox bird not set!");
        // Only the chicken's own nestbox let a bird out: three bumps, three birds.
        Assert.Equal(3, Birds().Count);
    }

    [Fact]
    public void NestboxBirdSpinsOutAndFliesHomeToItsHero()
    {
        var hero = Wear("chicken_armor");
        // The hero is taken out of the physics and stays put, so the distance measured below comes
        // from the bird's flight alone.
        hero.Rigidbody!.Simulated = false;
        Raise(typeof(CharacterController), "Bumped", hero, false);
        _f.Step();
        var bird = Assert.Single(Birds());
        var furthest = 0f;
        var wasReturning = false;
        // Runs until the bird is gone, with 600 frames as a limit so that a bird that never gets
        // home fails the test instead of hanging it. IsReturning is collected along the way,
        // because the bird no longer exists when the loop ends.
        for (var frame = 0; frame < 600 && bird.IsAlive(); frame++)
        {
            furthest = MathF.Max(furthest, Vector2.Distance(bird.Transform.Position2D, hero.Transform.Position2D));
            wasReturning |= bird.IsReturning;
            _f.Step();
        }
        Assert.False(bird.IsAlive());
        Assert.True(wasReturning);
        Assert.True(furthest > 2f, $"the bird went only {furthest} out");
    }

    [Fact]
    public void BirdStopsSpinningPastTwoTurnsAndGoesWithItsHero()
    {
        var hero = Wear("knight");
        var bird = new SceneObject("Bird").AddComponent<NestboxBird>();
        // At 360 degrees a second from a start of 90, the angle is 90 + 612 = 702 after 1.7
        // seconds, just short of two turns (720), and 90 + 684 = 774 after 1.9. The start angle
        // has to count: without it, 684 would still be below the limit. Zero acceleration keeps
        // the bird's own motion out of it.
        MonsterFixture.SetData(bird, "_angularVelocity", 360f);
        MonsterFixture.SetData(bird, "_acceleration", 0f);
        bird.Initialize(hero, angle: 90);
        _f.Seconds(1.7f);
        Assert.False(bird.IsAngleFixed);
        _f.Seconds(0.2f);
        Assert.True(bird.IsAngleFixed);
        SceneObject.Destroy(hero.SceneObject);
        _f.Step(2);
        Assert.False(bird.IsAlive());
    }

    [Fact]
    public void ShepherdTurnsMonstersIntoSheepAndAReusedMonsterIsPlainAgain()
    {
        var hero = Wear("shepherd_armor");
        var template = _f.Template<JumpingMonster>("Monsters/Ork");
        var ork = _f.Spawn(template, hero.Transform.Position + new Vector3(0.5f, 0f, 0f));
        var ownSprite = ork.SpriteRenderer!.Sprite;
        _f.Game.Host.RunUntil(() => SheepConverter.IsConverted(ork), 30);
        // The wait above may also end by reaching its limit, so this check decides whether the ork
        // was converted.
        Assert.True(SheepConverter.IsConverted(ork));
        Assert.Same(ork.SheepSprite, ork.SpriteRenderer.Sprite);

        // The ork is left near the shepherd for five more frames; being converted again must not
        // add a second converter.
        _f.Step(5);
        Assert.Single(ork.SceneObject.GetComponents<SheepConverter>());

        EntitiesPool.ReleaseInstance(ork);
        _f.Step();
        var reused = _f.Spawn(template, new Vector3(20f, 0.5f, 0f));
        // The rest only means something if the pool hands back the same object, since a fresh ork
        // would be plain anyway. The new spot is 20 away from the hero, which keeps it from being
        // converted again at once.
        Assert.Same(ork, reused);
        Assert.Same(ownSprite, reused.SpriteRenderer!.Sprite);
        Assert.False(SheepConverter.IsConverted(reused));
        Assert.Empty(reused.SceneObject.GetComponents<SheepConverter>());
        SheepConverter.ApplySheepConverter(reused);
        Assert.True(SheepConverter.IsConverted(reused));
        // The hero's own converter has no owner: disabling it gives nothing back and breaks nothing.
        hero.GetComponent<SheepConverter>()!.Enabled = false;
        Assert.Same(reused.SheepSprite, reused.SpriteRenderer.Sprite);
    }
}

/// <summary>
/// Covers the kitten's single jump and its longer chase. The hero is left out of the physics
/// simulation, so in both tests the kitten moves against a target that stays still.
/// </summary>
public sealed class KittenTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(-2.5f, -4f, 1f, 1.3f)]
    [InlineData(-1f, 0f, 0f, 0.5f)]
    [InlineData(-3f, -6f, 1f, 2f)]
    public void KittenJumpsAfterItsHero(float behind, float below, float horizontal, float vertical)
    {
        var hero = _f.Hero(position: new Vector3(0f, 0f, 0f));
        hero.Rigidbody!.Simulated = false;
        var template = _f.Runtime.Assets.Load<SceneObject>("Characters/Effects/Kitten");
        var kitten = _f.Runtime.Instantiate(template).GetComponent<KittenScript>()!;
        kitten.Transform.Position = new Vector3(behind, below, 0f);
        // The jump is called directly and no frame is stepped, so the force depends on the two
        // positions alone. With the hero at the origin, a kitten 2.5 behind and 4 below uses 1
        // times its horizontal and 1.3 times its vertical force; one only 1 behind and level with
        // the hero hops straight up at half force.
        kitten.Jump();
        Assert.Equal(new Vector2(horizontal * kitten.JumpHorizForce, vertical * kitten.JumpVertForce), kitten.LastJumpForce);
    }

    [Fact]
    public void KittenLandsPushesOffAndJumpsAgain()
    {
        var hero = _f.Hero(position: new Vector3(0f, 0.5f, 0f));
        hero.Rigidbody!.Simulated = false;
        _f.Floor();
        var template = _f.Runtime.Assets.Load<SceneObject>("Characters/Effects/Kitten");
        var kitten = _f.Runtime.Instantiate(template).GetComponent<KittenScript>()!;
        kitten.Transform.Position = new Vector3(-6f, 0.3f, 0f);
        _f.Step();
        kitten.Teleporting();
        var pushed = false;
        var jumpsAfterPush = false;
        for (var i = 0; i < 300; i++)
        {
            _f.Step();
            pushed |= kitten.IsPushing;
            // Becomes true on a frame where the kitten has pushed before and no longer does. For
            // pushing states of no, yes, yes, no it turns true on the fourth, which is how leaving
            // the ground is told from never having pushed.
            jumpsAfterPush |= pushed && !kitten.IsPushing;
        }
        Assert.True(pushed && jumpsAfterPush);
        Assert.True(kitten.Transform.Position.X > -6f, "the kitten never moved towards the hero");
        SceneObject.Destroy(hero.SceneObject);
        _f.Step(3);
        Assert.False(kitten.IsAlive());
    }
}
