using System.Numerics;
using System.Reflection;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Weapons;

/// <summary>
/// The knight with its sword in hand, held still in the air (no gravity, no body collider, so only its
/// weapon touches anything), and still monsters to strike. Damage dealt is recorded per monster.
/// </summary>
public sealed class WeaponsFixture : IDisposable
{
    public WeaponsFixture()
    {
        M = new MonsterFixture();
        Hero = M.Hero(position: new Vector3(0f, 10f, 0f));
        Monster.ReceivedDamage += (m, attacker, amount) => Damage.Add((m, attacker, amount));
        M.Step(2);
        // The sword in hand, as the first weapon chest gives it.
        Weapons.SelectWeapon(WeaponType.Sword);
        Hold();
        M.Step();
    }

    public MonsterFixture M { get; }
    public CharacterController Hero { get; }
    public List<(Monster Monster, CharacterController? Attacker, float Amount)> Damage { get; } = [];

    public WeaponsComponent Weapons => Hero.WeaponsComponent!;
    public Sword Sword => (Sword)Weapons.First(w => w.Type == WeaponType.Sword);

    public void Hold()
    {
        Hero.Transform.Position = new Vector3(0f, 10f, 0f);
        Hero.Rigidbody!.GravityScale = 0f;
        Hero.Rigidbody.Velocity = Vector2.Zero;
        Hero.Collider!.Enabled = false;
    }

    public JumpingMonster Still(Vector2 at)
    {
        var monster = M.Spawn("Monsters/Ork", new Vector3(at, 0f), m => MonsterFixture.SetMaxHealth(m, 100f));
        var body = monster.GetComponent<Body>()!;
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        return monster;
    }

    /// <summary>The weapon template at <paramref name="path"/> in the hero's hand at the given level.</summary>
    public T Carry<T>(string path, int level = 1) where T : Weapon
    {
        var template = M.Runtime.Assets.Load<SceneObject>(path).GetComponent<T>()!;
        var weapon = SceneObject.Instantiate(template, Hero.Transform);
        weapon.Initialize(Hero);
        M.Step();
        weapon.Level.Value = level;
        weapon.IsActive.Value = true;
        return weapon;
    }

    public float DamageTo(Monster monster) => Damage.Where(d => ReferenceEquals(d.Monster, monster)).Sum(d => d.Amount);

    /// <summary>The hero's attack event, as a dash into <paramref name="monster"/> raises it.</summary>
    public void Attack(Monster? monster) => Raise("PerformedAttack", Hero, monster);

    public static void Raise(string eventName, params object?[] args)
    {
        // Events that many objects join keep their handlers in a list of their own.
        if (typeof(CharacterController).GetField(eventName + "Subscribers", BindingFlags.Static | BindingFlags.NonPublic) is { } list)
        {
            list.FieldType.GetMethod("Invoke")!.Invoke(list.GetValue(null), args);
            return;
        }
        var field = typeof(CharacterController).GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Delegate?)field.GetValue(null))?.DynamicInvoke(args);
    }

    public static SceneObject Model(Weapon weapon, string field) => (SceneObject)DataFields.Find(weapon.GetType(), field)!.GetValue(weapon)!;

    public void Dispose() => M.Dispose();
}
