/*
 * Checks which kind of death is reported, which source goes with it and which effect component the
 * monster ends up with. The kind follows from the weapon, or from the source object when Kill is
 * given Undefined; the effect depends on that kind, the hero's armor, the blood setting and any
 * effect already on the template. The constructor records each Died event, and the tests compare
 * that record with the DeathEffect found on the monster. The hero and settings must be in place
 * before the monster dies, since the effect is chosen at that moment.
 */
using Assets.Scripts;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Game.Tests.Monsters;

public sealed class MonsterDeathTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private readonly List<(Monster Monster, SceneObject? Source, DeathType Type)> _deaths = [];

    public MonsterDeathTests() => Monster.Died += (m, s, t) => _deaths.Add((m, s, t));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A maximum of 2 matches the blows of 2 used below, so they kill exactly, with no overkill
    /// that could bring in the bloodbath effect.
    /// </summary>
    private JumpingMonster Ork() => _f.Spawn("Monsters/Ork", new Vector3(0f, 5f, 0f), m => MonsterFixture.SetMaxHealth(m, 2f));

    /// <summary>
    /// Names the ways to die that the theory below turns into source objects. Weapon goes through
    /// ReceiveDamage and the rest through Kill; AbyssKind has no source and passes the kind itself.
    /// </summary>
    public enum Killer { Weapon, FallTrigger, BossDeath, Explosion, WindmillBlade, MillWing, AbyssKind }

    // Which death kind is reported and which effect the template without its own effect gets.
    [Theory]
    [InlineData(Killer.Weapon, "knight", WeaponType.Sword, DeathType.Sword, typeof(DefaultBloodDeathEffect), true)]
    [InlineData(Killer.Weapon, "knight", WeaponType.Knives, DeathType.Knife, typeof(DefaultBloodDeathEffect), true)]
    [InlineData(Killer.Weapon, "penguin_armor", WeaponType.Knives, DeathType.Knife, typeof(DefaultBloodlessDeathEffect), true)]
    [InlineData(Killer.Weapon, "viking_armor", WeaponType.Sword, DeathType.Sword, typeof(DefaultBloodDeathEffect), true)]
    [InlineData(Killer.Weapon, "santa_armor", WeaponType.Sword, DeathType.Sword, typeof(GiftDeathEffect), true)]
    [InlineData(Killer.Weapon, "pac_armor", WeaponType.Sword, DeathType.Sword, typeof(PixelDeathEffect), true)]
    [InlineData(Killer.Weapon, "eagle_armor", WeaponType.Sword, DeathType.Sword, typeof(BubbleDeathEffect), true)]
    [InlineData(Killer.Weapon, "red_dragon_armor", WeaponType.Spell, DeathType.Spell, typeof(AshesDeathEffect), true)]
    [InlineData(Killer.Weapon, "iron_armor", WeaponType.None, DeathType.Undefined, typeof(RainbowDeathEffect), true)]
    [InlineData(Killer.FallTrigger, "santa_armor", WeaponType.None, DeathType.Abyss, typeof(FallDeathEffect), true)]
    [InlineData(Killer.BossDeath, "knight", WeaponType.None, DeathType.Abyss, typeof(FallDeathEffect), true)]
    [InlineData(Killer.AbyssKind, "knight", WeaponType.None, DeathType.Abyss, typeof(FallDeathEffect), false)]
    [InlineData(Killer.Explosion, "knight", WeaponType.None, DeathType.TnT, typeof(DefaultBloodDeathEffect), false)]
    [InlineData(Killer.WindmillBlade, "knight", WeaponType.None, DeathType.Windmill, typeof(DefaultBloodDeathEffect), true)]
    [InlineData(Killer.MillWing, "knight", WeaponType.None, DeathType.Windmill, typeof(DefaultBloodDeathEffect), true)]
    public void A_death_names_its_kind_and_gets_its_effect(Killer killer, string heroId, WeaponType weapon, DeathType kind, Type effect, bool sourceReported)
    {
        var hero = _f.Hero(heroId);
        var ork = Ork();
        // Each source is recognised by something different: the fall trigger, boss death and mill
        // wing by object name, the blade by its tag and the blast by its Explosion component.
        var source = killer switch
        {
            Killer.Weapon => hero.SceneObject,
            Killer.FallTrigger => new SceneObject("FallTrigger"),
            Killer.BossDeath => new SceneObject("BossDeath"),
            Killer.Explosion => Blast(),
            Killer.WindmillBlade => new SceneObject("Blade") { Tag = "WindmillBlade" },
            Killer.MillWing => new SceneObject("old mill wing 2"),
            _ => null,
        };

        if (killer == Killer.Weapon)
            ork.ReceiveDamage(source, weapon, 2f);
        else
            ork.Kill(source, killer == Killer.AbyssKind ? DeathType.Abyss : DeathType.Undefined);

        var death = Assert.Single(_deaths);
        Assert.Equal(kind, death.Type);
        Assert.Same(sourceReported ? source : null, death.Source);
        Assert.IsType(effect, ork.GetComponent<DeathEffect>());
    }

    [Fact]
    public void Without_blood_every_default_death_is_bloodless()
    {
        // The same sword death with a knight as hero leaves blood when this setting is off, so the
        // setting alone makes the difference.
        GameData.Settings.IsBloodTurnedOff = true;
        _f.Hero();
        var ork = Ork();
        ork.ReceiveDamage(null, WeaponType.Sword, 2f);
        Assert.IsType<DefaultBloodlessDeathEffect>(ork.GetComponent<DeathEffect>());
    }

    [Fact]
    public void A_template_s_own_effect_wins_over_the_armor_s_but_not_over_a_fall()
    {
        _f.Hero("santa_armor");
        var template = _f.Template<JumpingMonster>("Monsters/Ork");
        // Added to the template, so both monsters spawned below carry the effect as their own.
        template.SceneObject.AddComponent<SkeletonDeathEffect>();

        var skeleton = _f.Spawn(template, Vector3.Zero);
        skeleton.Kill(null, DeathType.Undefined);
        // A single effect means that nothing was added for the santa armor, and the vanished body
        // shows that the template's own effect was applied.
        Assert.Single(skeleton.SceneObject.GetComponents<DeathEffect>());
        Assert.True(skeleton.IsDisappeared);

        var faller = _f.Spawn(template, new Vector3(5f, 0f, 0f));
        faller.Kill(new SceneObject("FallTrigger"), DeathType.Undefined);
        var effects = faller.SceneObject.GetComponents<DeathEffect>();
        // The template's effect stays attached and the fall effect is added after it. The body is
        // still visible, which shows that only the fall effect was applied.
        Assert.Equal([typeof(SkeletonDeathEffect), typeof(FallDeathEffect)], effects.Select(e => e.GetType()));
        Assert.False(faller.IsDisappeared);
    }

    [Fact]
    public void A_monster_falling_into_the_level_s_fall_trigger_dies_in_the_abyss()
    {
        var trigger = new SceneObject("FallTrigger") { Layer = (int)Layer.FallTrigger };
        trigger.Transform.Position = new Vector3(0f, -6f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The box reaches from -7 to -5, ten units below the spawn height, and with no floor in
        // this class nothing stops the monster on its way. Being a trigger, it reports the contact
        // without holding the body up.
        box.Size = new Vector2(40f, 2f);
        var ork = Ork();

        _f.Seconds(2f);

        var death = Assert.Single(_deaths);
        Assert.Same(ork, death.Monster);
        Assert.Equal(DeathType.Abyss, death.Type);
        Assert.Same(trigger, death.Source);
        Assert.IsType<FallDeathEffect>(ork.GetComponent<DeathEffect>());
    }

    [Fact]
    public void A_round_reset_returns_every_monster_to_the_pool()
    {
        var ork = Ork();
        _f.Step();
        GameController.Instance.GameReset();
        // An inactive object is how a monster returned to the pool shows here; it was alive, so
        // the reset does not depend on a death.
        Assert.False(ork.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The Explosion component is what leads to the TnT kind; an object with only this name would
    /// not show that.
    /// </summary>
    private static SceneObject Blast()
    {
        var blast = new SceneObject("Blast");
        blast.AddComponent<Explosion>();
        return blast;
    }
}
