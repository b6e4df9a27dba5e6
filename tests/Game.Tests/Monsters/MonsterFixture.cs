using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Units;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>
/// A headless game with a floor, monsters taken from the entity pool by their real templates (tuned
/// per test through their editor fields), and a playing hero when a test needs one.
/// </summary>
public sealed class MonsterFixture : IDisposable
{
    public MonsterFixture()
    {
        Game = new GameTestHost();
        Monster.ResetState();
        MonstersData.ResetInstance();
        ComboComponent.ResetState();
        GameController.PlayerCharacter = null;
        GameController.isGameStarted = false;
    }

    public GameTestHost Game { get; }

    public Runtime Runtime => Game.Runtime;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Runs whole physics steps of 0.02 s (three frames make a little more than two).</summary>
    public void Seconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>The template as loaded for this test: changes to it stay in this test's runtime.</summary>
    public T Template<T>(string path) where T : Monster =>
        Runtime.Assets.Load<SceneObject>(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    public T Spawn<T>(T template, Vector3 position) where T : Monster =>
        EntitiesPool.GetInstance(template, position, Quaternion.Identity, activateInstance: true);

    public JumpingMonster Spawn(string path, Vector3 position, Action<JumpingMonster>? tune = null)
    {
        var template = Template<JumpingMonster>(path);
        tune?.Invoke(template);
        return Spawn(template, position);
    }

    /// <summary>A static ground slab whose top is at <paramref name="top"/>.</summary>
    public SceneObject Floor(float top = 0f, float width = 40f)
    {
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(width, 1f);
        return floor;
    }

    /// <summary>The knight as the playing hero, with the given character id.</summary>
    public CharacterController Hero(string id = "knight", Vector3? position = null)
    {
        var template = Runtime.Assets.Load<SceneObject>("Characters/knight");
        SetData(template.GetComponent<CharacterController>()!, "_id", id);
        var hero = Runtime.Instantiate(template).GetComponent<CharacterController>()!;
        hero.Transform.Position = position ?? new Vector3(-30f, 20f, 0f);
        GameController.PlayerCharacter = hero;
        return hero;
    }

    public static void SetData(object target, string field, object? value)
    {
        var info = DataFields.Find(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no data field {field}");
        info.SetValue(target, value);
    }

    public static void SetMaxHealth(Monster template, float health) =>
        SetData(template.GetComponent<HealthComponent>()!, "_maxHealthAmount", health);

    public void Dispose()
    {
        GameController.PlayerCharacter = null;
        GameController.isGameStarted = false;
        Game.Dispose();
    }
}
