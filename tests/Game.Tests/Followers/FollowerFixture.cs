using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Followers;

/// <summary>The monsters' floor and hero with followers made from their real templates.</summary>
public sealed class FollowerFixture : IDisposable
{
    public FollowerFixture() => Monsters.Floor();

    public MonsterFixture Monsters { get; } = new();

    public Runtime Runtime => Monsters.Runtime;

    public void Step(int frames = 1) => Monsters.Step(frames);

    public T Follower<T>(string path, Vector3 at) where T : Follower
    {
        var follower = (T)SceneObject.Instantiate(Runtime.Assets.Load<SceneObject>(path).GetComponent<T>()!);
        follower.Transform.Position = at;
        return follower;
    }

    /// <summary>The hero standing on the floor, made the playing one.</summary>
    public CharacterController Hero(Vector3 at) => Monsters.Hero(position: at);

    public void Dispose()
    {
        GameData.Followers.SelectedFollowerType.Value = null;
        Monsters.Dispose();
    }
}
