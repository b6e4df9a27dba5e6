/*
 * Measures two loads in one world: the followers around a running hero, then the same with rabbits
 * and sheep added. The followers' figures are the whole frame, hero and floor included, while the
 * rabbits' figures are only what the second measurement adds to the first. The followers must
 * therefore still be out when the second one runs. Both go through Measure, which moves the hero
 * by hand before each frame.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Units.Followers;

namespace Korvane.Bench;

/// <summary>
/// Every follower kind out with a hero that runs along a long island, and a field of hopping rabbits and
/// sheep: the cost of a frame of their movement, smoothing, teleports, faces and contacts.
/// </summary>
public sealed class FollowersBenchmark : IBenchmark
{
    private const int Frames = 1200;
    private const int Rabbits = 30;
    private const int Sheep = 10;
    private const float HeroSpeed = 6f;

    private static readonly string[] Kinds =
    [
        "Followers/Princess", "Followers/Falcon", "Followers/Elf", "Followers/Fay", "Followers/Wizard", "Followers/AirBaloon",
        "Followers/Angel", "Followers/PirateMonkey", "Followers/Reappy", "Followers/Vikings",
    ];

    public string Name => "followers";

    public IReadOnlyList<string> Figures => ["followers-frame-ms", "followers-frame-bytes", "rabbits-frame-ms", "rabbits-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(4000f, 1f);
        var hero = host.Runtime.Instantiate(host.Runtime.Assets.Load<SceneObject>("Characters/knight")).GetComponent<CharacterController>()!;
        hero.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Kinematic, so gravity does not pull on the hero and Advance alone carries it along.
        hero.Rigidbody!.BodyType = BodyType.Kinematic;
        // Set before the first follower is made, because the loop below hands them no hero of
        // their own.
        GameController.PlayerCharacter = hero;
        foreach (var path in Kinds)
        {
            var follower = SceneObject.Instantiate(host.Runtime.Assets.Load<SceneObject>(path).GetComponent<Follower>()!);
            // Each follower is put in its place before it is sent out, so it does not begin its
            // chase from wherever its template stood.
            follower.ResetPosition();
            follower.MoveOut();
        }

        var followersFrame = Measure(host, hero);
        yield return ("followers-frame-ms", followersFrame.Ms, "ms");
        yield return ("followers-frame-bytes", followersFrame.Bytes, "B");

        var rabbit = host.Runtime.Assets.Load<SceneObject>("Rabbits/Rabbit").GetComponent<RabbitScript>()!;
        var sheep = host.Runtime.Assets.Load<SceneObject>("Rabbits/Sheep").GetComponent<Sheep>()!;
        // Rabbits stand from x = -600 to -687 and sheep from -900 to -936: on the floor, which
        // reaches -2000, but far behind the hero, who runs the other way.
        for (var i = 0; i < Rabbits; i++)
            EntitiesPool.GetInstance(rabbit, new Vector3(-600f - i * 3f, 0.3f, 0f), Quaternion.Identity, true);
        for (var i = 0; i < Sheep; i++)
            EntitiesPool.GetInstance(sheep, new Vector3(-900f - i * 4f, 0.3f, 0f), Quaternion.Identity, true);
        var withRabbits = Measure(host, hero);
        // A difference of two timings, so noise is in it twice; a small change here says less than
        // the same change in the followers' figure.
        yield return ("rabbits-frame-ms", withRabbits.Ms - followersFrame.Ms, "ms");
        yield return ("rabbits-frame-bytes", withRabbits.Bytes - followersFrame.Bytes, "B");
    }

    // The hero runs on by itself, so the followers chase, dash and teleport as in a round.
    private static (double Ms, double Bytes) Measure(HeadlessHost host, CharacterController hero)
    {
        // The warm-up moves the hero too, so the measured frames begin with the followers already
        // in pursuit.
        WarmUp.For(WarmUp.Default, () => Advance(host, hero));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
            Advance(host, hero);
        watch.Stop();
        // Averages over the 1200 measured frames; the bytes are those of this thread alone.
        return (watch.Elapsed.TotalMilliseconds / Frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames);
    }

    private static void Advance(HeadlessHost host, CharacterController hero)
    {
        // 6 / 60 = 0.1 units a frame, so the measured stretch covers 120 units.
        hero.Transform.Position += new Vector3(HeroSpeed / 60f, 0f, 0f);
        host.Run(1);
    }
}
