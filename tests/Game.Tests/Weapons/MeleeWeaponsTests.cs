/*
 * Checks the striking weapons: when they hit, how hard, and how they and their waves or slashes
 * grow with the level. Most tests assemble a weapon in code: Make builds it from a list of
 * damages, Part adds a colliding piece and Template supplies the object that a blow copies. The
 * last test uses the real content templates instead. Hits come either from the hero's events or
 * from a monster entering a trigger, so the tests move monsters about and step the game between
 * checks.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The striking weapons, built in code on the still knight of the weapons fixture.</summary>
public sealed class MeleeWeaponsTests : IDisposable
{
    private readonly WeaponsFixture _f = new();

    /// <summary>
    /// The default sword answers the same attack event as the weapons built here, so it is put away
    /// before any attack is raised.
    /// </summary>
    public MeleeWeaponsTests() => _f.Sword.IsActive.Value = false;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each damage becomes one level entry, in order: Make&lt;Hammer&gt;(2, 2, 5) does 5 at level
    /// 3. The entries have to be in place before Initialize, and the weapon is put in hand last,
    /// after a step.
    /// </summary>
    private T Make<T>(params int[] damages) where T : MeleeWeapon, new()
    {
        var o = new SceneObject(typeof(T).Name) { Layer = 7 };
        o.Transform.SetParent(_f.Hero.Transform, false);
        var weapon = o.AddComponent<T>();
        var levels = damages.Select(d =>
        {
            var p = new MeleeLevelParameters();
            MonsterFixture.SetData(p, "_damage", d);
            return p;
        }).ToArray();
        MonsterFixture.SetData(weapon, "_levelParameters", levels);
        MonsterFixture.SetData(weapon, "_initialLevel", 1);
        weapon.Initialize(_f.Hero);
        _f.M.Step();
        weapon.IsActive.Value = true;
        return weapon;
    }

    /// <summary>
    /// Sits at the parent's origin as a trigger, so it reports contacts without pushing monsters
    /// away.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, float radius = 0.6f)
    {
        var o = new SceneObject(name) { Layer = 7 };
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<CircleCollider>().Radius = radius;
        o.GetComponent<CircleCollider>()!.IsTrigger = true;
        return o;
    }

    /// <summary>A live template far off: what is instantiated from it starts at the weapon.</summary>
    private static T Template<T>(float lifeTime, float moveTime = 0f) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name) { Layer = 7 };
        // FindAll returns the template along with its copies, which is why the tests exclude it by
        // reference. Far away and without gravity, it cannot touch a monster meanwhile.
        o.Transform.Position = new Vector3(-200f, -200f, 0f);
        o.AddComponent<Body>().GravityScale = 0f;
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var t = o.AddComponent<T>();
        MonsterFixture.SetData(t, "_lifeTime", lifeTime);
        // Only the hammer's wave has a separate moving time; the field is not set on other types.
        if (typeof(T) == typeof(HammerWave))
            MonsterFixture.SetData(t, "_movetime", moveTime);
        return t;
    }

    [Theory]
    [InlineData(typeof(LanceHead), "_weapon")]
    [InlineData(typeof(FlailHead), "_flail")]
    public void A_head_strikes_for_its_weapon_only_while_that_weapon_is_in_hand(Type headType, string field)
    {
        MeleeWeapon weapon = headType == typeof(LanceHead) ? Make<Lance>(3, 4) : Make<Flail>(3, 4);
        var head = Part(weapon.SceneObject, "Head");
        MonsterFixture.SetData(head.AddComponent(headType), field, weapon);
        weapon.IsActive.Value = false;
        // The monster is placed right on the head while the weapon is out of hand, so the contact
        // happens but must do no damage.
        var monster = _f.Still(new Vector2(0.3f, 10f));
        _f.M.Step(2);
        Assert.Equal(0f, _f.DamageTo(monster));

        weapon.IsActive.Value = true;
        // Taken away and brought back so that the head gets a fresh contact with the weapon in
        // hand. Level 1 of the entries 3 and 4 gives the 3 expected.
        monster.Transform.Position = new Vector3(8f, 14f, 0f);
        _f.M.Step(2);
        monster.Transform.Position = new Vector3(0.3f, 10f, 0f);
        _f.M.Step(2);
        Assert.Equal(3f, _f.DamageTo(monster));
    }

    [Fact]
    public void A_hammer_blow_without_a_monster_makes_no_wave_and_a_wave_grows_with_the_level()
    {
        var hammer = Make<Hammer>(2, 2, 5);
        var template = Template<HammerWave>(lifeTime: 0.5f, moveTime: 0.2f);
        MonsterFixture.SetData(hammer, "_hammerWaveTemplate", template);

        // An attack without a target must copy nothing, so the only wave found is the template
        // itself.
        _f.Attack(null);
        Assert.Single(_f.M.Runtime.FindAll<HammerWave>());

        hammer.Level.Value = 3;
        var monster = _f.Still(new Vector2(8f, 10f));
        _f.M.Step();
        _f.Attack(monster);
        var wave = _f.M.Runtime.FindAll<HammerWave>().Single(w => !ReferenceEquals(w, template));
        Assert.Equal(5f, _f.DamageTo(monster));
        Assert.Equal(1.1f, wave.Transform.LocalScale.X, 4);
        Assert.Same(hammer, wave.Hammer);

        // The wave may hit during its moving time of 0.2 s: its collider is on at 0.1 s and off at
        // 0.3 s. The object itself goes after its life time of 0.5 s, so it is gone at 0.6 s.
        _f.M.Seconds(0.1f);
        Assert.True(wave.GetComponent<BoxCollider>()!.Enabled);
        _f.M.Seconds(0.2f);
        Assert.False(wave.GetComponent<BoxCollider>()!.Enabled);
        _f.M.Seconds(0.3f);
        Assert.False(wave.IsAlive());
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1.28f)]
    public void A_scythe_swing_leaves_a_slash_sized_by_the_level_and_strikes_only_through_it(int level, float scale)
    {
        var scythe = Make<ScytheWeapon>(1, 1, 1, 1, 2);
        var template = Template<ScytheSlash>(lifeTime: 0.3f);
        MonsterFixture.SetData(scythe, "_slash", template);
        scythe.Level.Value = level;
        // Far from the hero on purpose: the attack names this monster, yet it must stay unhurt
        // until the slash touches it.
        var monster = _f.Still(new Vector2(6f, 10f));
        _f.M.Step();

        _f.Attack(monster);
        Assert.Equal(0f, _f.DamageTo(monster));
        var slash = _f.M.Runtime.FindAll<ScytheSlash>().Single(s => !ReferenceEquals(s, template));
        Assert.Equal(scale, slash.Transform.LocalScale.X, 4);

        // Moved onto the slash, the monster takes the damage of the current level: 2 from the
        // fifth entry, 1 from the first.
        monster.Transform.Position = slash.Transform.Position;
        _f.M.Step(2);
        Assert.Equal(level == 5 ? 2f : 1f, _f.DamageTo(monster));
        _f.M.Seconds(0.4f);
        Assert.False(slash.IsAlive());
    }

    [Theory]
    [InlineData(typeof(Lance), "_lanceHead", 1.09f, true)]
    [InlineData(typeof(Hammer), "_hammerHead", 1.08f, true)]
    [InlineData(typeof(ScytheWeapon), "_scaledObj", 1.08f, true)]
    [InlineData(typeof(Flail), "_flailHead", 1.09f, true)]
    [InlineData(typeof(Flail), "_flailHead", 1f, false)]
    public void Each_level_gained_grows_the_weapon_by_its_factor(Type kind, string field, float factor, bool inHand)
    {
        // The weapon type is known only at run time, so the private generic Make is called through
        // reflection. The damages are wrapped in another array because the params array counts as
        // a single argument.
        var weapon = (MeleeWeapon)typeof(MeleeWeaponsTests).GetMethod(nameof(Make), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .MakeGenericMethod(kind).Invoke(this, [new[] { 1, 1, 1 }])!;
        var part = Part(weapon.SceneObject, "Part");
        MonsterFixture.SetData(weapon, field, part);
        weapon.IsActive.Value = inHand;

        // Raised one level at a time, so the factor applies twice: 1.09 gives 1.1881. The flail
        // out of hand must keep its size.
        weapon.Level.Value = 2;
        weapon.Level.Value = 3;

        Assert.Equal(factor * factor, part.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("Characters/Weapons/Hammer", "PerformedAttack", 3, 2f, 2.5f, 9.6f)]
    [InlineData("Characters/Weapons/Lance", "Dashed", 1, 1f, 2f, 9.6f)]
    [InlineData("Characters/Weapons/Flail", "Dashed", 5, 3f, 0.3f, 10.2f)]
    [InlineData("Characters/Weapons/Scythe", "PerformedAttack", 1, 1f, 1.2f, 9.6f)]
    public void A_striking_template_in_hand_hurts_the_monster_in_its_reach_on_its_heroes_event(string path, string heroEvent, int level, float damage, float monsterX, float monsterY)
    {
        var weapon = _f.Carry<MeleeWeapon>(path, level);
        var monster = _f.Still(new Vector2(monsterX, monsterY));
        _f.M.Step(2);
        // Two steps in reach with no event raised. The damage read here must be zero, so being
        // near the weapon is not enough.
        var before = _f.DamageTo(monster);
        if (heroEvent == "Dashed")
            WeaponsFixture.Raise(heroEvent, _f.Hero);
        else
            _f.Attack(monster);
        _f.M.Step(30);

        Assert.Equal(0f, before);
        // One blow may touch the monster up to three times. At a damage of 2 the total may be 2, 4
        // or 6, and the remainder check rejects anything that is not a whole number of hits.
        Assert.InRange(_f.DamageTo(monster), damage, 3f * damage);
        Assert.Equal(0f, _f.DamageTo(monster) % damage);
    }
}
