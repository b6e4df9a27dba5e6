using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Game.Tests.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Spells;

/// <summary>
/// The still knight of the weapons fixture carrying a spell of the authored table, chosen as the
/// player chooses it (bought level, selected type), with still monsters to hit.
/// </summary>
public sealed class SpellFixture : IDisposable
{
    public SpellFixture(SpellType? spellType = null, int level = 1)
    {
        W = new WeaponsFixture();
        if (spellType is { } type)
            Give(type, level);
    }

    public WeaponsFixture W { get; }
    public MonsterFixture M => W.M;
    public CharacterController Hero => W.Hero;
    public List<string> Errors => [.. M.Game.Errors];

    public ActiveSpell Active => Hero.ActiveSpell ?? throw new InvalidOperationException("The hero has no castable spell");

    public T Spell<T>() where T : Spell => Hero.SceneObject.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"The hero carries no {typeof(T).Name}");

    public void Give(SpellType type, int level = 1)
    {
        GameData.Tower.SetSpellLevel(type, level);
        GameData.Tower.SelectedSpellType.Value = type;
        M.Step();
    }

    public JumpingMonster Still(Vector2 at, float health = 100f)
    {
        var monster = W.Still(at);
        MonsterFixture.SetMaxHealth(monster, health);
        monster.HealthComponent!.Reset();
        return monster;
    }

    /// <summary>Points of the round: each one charges a castable spell by one.</summary>
    public void Points(int count)
    {
        for (var i = 0; i < count; i++)
            GameController.RoundScore.Value = GameController.RoundScore.Value + 1;
    }

    public float DamageTo(Monster monster) => W.DamageTo(monster);

    public static void Raise(string heroEvent, params object?[] args) => WeaponsFixture.Raise(heroEvent, args);

    public void Dispose() => W.Dispose();
}
