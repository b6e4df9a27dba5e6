using System.Numerics;
using System.Reflection;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Hero;

/// <summary>
/// The knight in a small world on the headless host: a long floor whose top is at y 0, the input
/// manager, and the round clock running. Boxes added by the tests are static colliders.
/// </summary>
public sealed class HeroFixture : IDisposable
{
    public const float FloorTop = 0f;

    public HeroFixture(bool withFloor = true, Vector3? heroAt = null)
    {
        T = new GameTestHost();
        Input = new SceneObject("Input").AddComponent<InputManager>();
        if (withFloor)
            Box("Floor", Layer.Ground, new Vector2(0, FloorTop - 0.5f), new Vector2(400, 1));
        // The round controller spawns the selected hero (the knight) on its first frame.
        GameData.Tutorial.IsInitialTutorialComplete = true;
        new SceneObject("GameController").AddComponent<GameController>();
        T.Step();
        Hero = GameController.PlayerCharacter!;
        Hero.Transform.Position = heroAt ?? new Vector3(0, 0.5f, 0);
        Hero.StartX = Hero.Transform.Position.X;
        GameController.isGameStarted = true;
        CharacterController.Dashed += _ => Dashes++;
        CharacterController.DashEnded += _ => DashEnds++;
        CharacterController.Died += _ => Deaths++;
        CharacterController.Revived += _ => Revives++;
        CharacterController.Bumped += (_, _) => Bumps++;
        Hero.Jumped += _ => Jumps++;
        T.Step();
    }

    public GameTestHost T { get; }
    public Runtime Runtime => T.Runtime;
    public InputManager Input { get; }
    public CharacterController Hero { get; }
    public int Dashes, DashEnds, Deaths, Revives, Bumps, Jumps;

    public Vector2 Velocity => Hero.Rigidbody!.Velocity;
    public Vector3 Position => Hero.Transform.Position;

    public SceneObject Box(string name, Layer layer, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = (int)layer };
        o.Transform.Position = new Vector3(centre, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>Runs frames until the condition holds; fails when it never does.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 5f, string? what = null)
    {
        if (!T.Host.RunUntil(condition, (int)(maxSeconds * 60)))
            throw new Xunit.Sdk.XunitException($"never happened within {maxSeconds} s: {what ?? "the condition"}");
    }

    public void Seconds(float seconds) => T.Host.RunSeconds(seconds);

    /// <summary>Waits for the hero to stand on the floor between two automatic jumps.</summary>
    public void UntilPushing() => RunUntil(() => Hero.IsPushing, 5f, "the hero pushing on the ground");

    public T Get<T>(string field) => (T)Field(field).GetValue(Hero)!;

    public void Set(string field, object value) => Field(field).SetValue(Hero, value);

    private static FieldInfo Field(string name) =>
        typeof(CharacterController).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new ArgumentException($"no field {name}");

    public void Dispose()
    {
        GameController.isGameStarted = false;
        T.Dispose();
    }
}
