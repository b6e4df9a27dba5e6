using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>Scenes are built on worker threads while the game runs: the build must share nothing unlocked with it.</summary>
public sealed class WorkerBuildTests
{
    public static TheoryData<string> Scenes => [.. Directory.GetFiles(Path.Combine(AssetDatabase.FindDefaultRoot(), "Scenes"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_built_ahead_draws_no_random_numbers_and_changes_no_static_of_the_game(string scene)
    {
        using var game = new GameTestHost();
        var scenes = game.Runtime.Scenes;
        scenes.BuildsAhead = true;
        // The first build fills the caches behind locks (parsed files, copy plans, the templates).
        BuildAhead(scenes, scene);
        scenes.Load(scene);
        // A scene can start the next one's build as it loads (the launcher, the main scene's): it must
        // end before the snapshot, or its parsing moves the statics between the two.
        WaitForBuildsAhead(scenes);
        var before = Snapshot();
        BuildAhead(scenes, scene);
        var after = Snapshot();

        Assert.Empty(before.Where(kv => after[kv.Key] != kv.Value).Select(kv => $"{kv.Key}: {kv.Value} -> {after[kv.Key]}"));
        // A build that drew random numbers failed on its thread: the load takes its fault.
        scenes.Load(scene);
    }

    [Fact]
    public void Random_numbers_drawn_by_a_build_on_a_worker_thread_fail_it()
    {
        var fault = Assert.Throws<InvalidOperationException>(() => WorkerBuild.Run(() => GameRandom.Range(0, 10)));
        Assert.Contains("built ahead on a worker thread", fault.Message, StringComparison.Ordinal);
        Assert.InRange(GameRandom.Range(0, 10), 0, 9);
    }

    private static void BuildAhead(SceneManager scenes, string scene)
    {
        scenes.Prefetch(scene);
        WaitForBuildsAhead(scenes);
    }

    private static void WaitForBuildsAhead(SceneManager scenes)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        foreach (var scene in Scenes)
        {
            while (!scenes.IsReady(scene))
            {
                Assert.True(DateTime.UtcNow < until, $"'{scene}' was not built in a minute");
                Thread.Sleep(5);
            }
        }
    }

    // Every static field of the engine and the game that a build could share with the game's thread:
    // values as text, collections by count, handlers by number, other objects by identity. Concurrent
    // collections are locked by their own design, and a class with a static lock keeps its statics behind it.
    private static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>();
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(GameController).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public).Any(static f => f.FieldType == typeof(Lock)))
                    continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute)) || field.FieldType.Namespace == "System.Collections.Concurrent")
                        continue;
                    values[$"{type.FullName}.{field.Name}"] = Describe(field.GetValue(null));
                }
            }
        }
        return values;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string or ValueType => value.ToString() ?? "",
        Delegate d => $"{d.GetInvocationList().Length} handlers",
        ICollection c => $"{c.Count} items",
        _ => $"#{RuntimeHelpers.GetHashCode(value)}",
    };
}
