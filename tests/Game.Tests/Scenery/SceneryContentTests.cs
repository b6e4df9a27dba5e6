/*
 * Checks the level pool against the authored blocks: whatever a world's spawners place has to be
 * listed in the pool for that world. The test flattens the pool into a map from template to
 * worlds, then walks worlds, block files and placed templates. PlacedTemplates, TreesOf and
 * WithWhatItTakes are lazy iterators that feed this walk, and the first two also add to the shared
 * problem list. The list is asserted once at the end, so one run reports the gaps of the different
 * worlds together.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;

namespace Korvane.Game.Tests.Scenery;

/// <summary>
/// Every scenery template a world's blocks place (and what those templates take in turn) is listed in
/// the level pool for that world, so entering the world makes it ready instead of making it mid-run.
/// </summary>
public sealed class SceneryContentTests : IDisposable
{
    private static readonly WorldName[] Worlds = Enum.GetValues<WorldName>();
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_placed_scenery_template_is_preloaded_for_its_world_and_each_world_has_scenery()
    {
        var pool = _game.Runtime.Assets.Load<SceneObject>("Level/LevelObjectsPool").GetComponent<LevelObjectsPool>()!;
        var listed = new Dictionary<SceneObject, IReadOnlyList<WorldName>>();
        foreach (var entry in (System.Collections.IEnumerable)typeof(LevelObjectsPool).GetField("_settings", Flags)!.GetValue(pool)!)
        {
            var settings = (SerializedPoolableObjectSettings)entry;
            listed[settings.Object!] = settings.Settings.Worlds;
        }
        // The indexer overwrites, so a template listed both singly and in a group keeps the
        // group's worlds, and a duplicate does not throw.
        foreach (var group in pool.SettingsGroups)
            foreach (var o in group.Objects)
                listed[o] = group.Settings.Worlds;

        var problems = new List<string>();
        var kinds = new Dictionary<WorldName, int>();
        foreach (var world in Worlds)
        {
            var folder = Path.Combine(_game.Runtime.Assets.Root, "Resources", world.ToString(), "Blocks");
            // Ordinal order keeps the report the same on every machine, whatever order the file
            // system returns.
            foreach (var file in Directory.GetFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
            {
                var path = world + "/Blocks/" + Path.GetFileNameWithoutExtension(file);
                foreach (var template in PlacedTemplates(_game.Runtime.Assets.Load<SceneObject>(path), world, problems, path))
                {
                    // Counted before the pool is consulted, so a world whose scenery is unlisted
                    // gets "not preloaded" lines but not "no moving scenery" as well.
                    kinds[world] = kinds.GetValueOrDefault(world) + 1;
                    foreach (var needed in WithWhatItTakes(template))
                        if (!listed.TryGetValue(needed, out var worlds) || !worlds.Contains(world))
                            problems.Add($"{path}: {needed.Name} is not preloaded for {world}");
                }
            }
        }
        foreach (var world in Worlds)
            if (kinds.GetValueOrDefault(world) == 0)
                problems.Add($"{world} has no moving scenery");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Public and non-public are both searched, so a change of a field's visibility does not break
    /// the lookups by name; a rename does.
    /// </summary>
    private const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;

    private static IEnumerable<SceneObject> PlacedTemplates(SceneObject block, WorldName world, List<string> problems, string path)
    {
        // Inactive children are included, so a spawner that starts switched off is checked too.
        foreach (var component in block.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            // Trees take their templates from the world's tree data, so they are handled before
            // the generic lookup below.
            if (component is TreesSpawner)
            {
                foreach (var tree in TreesOf(world, problems, path))
                    yield return tree.SceneObject;
                continue;
            }
            var type = component.GetType();
            // An open generic type cannot be tested with "is", so the base types are climbed until
            // one is built from PoolableObjectsSpawner<,>. Ending at null means the component is
            // no such spawner.
            while (type is not null && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(PoolableObjectsSpawner<,>)))
                type = type.BaseType;
            if (type is null)
                continue;
            if (type.GetProperty("Template")!.GetValue(component) is Component template)
                yield return template.SceneObject;
            else
                problems.Add($"{path}: {component.SceneObject.Name} places nothing");
        }
    }

    // The kinds a world grows: in Summerland one per phase, elsewhere the world's own.
    private static IEnumerable<Tree> TreesOf(WorldName world, List<string> problems, string path)
    {
        var data = TreesVisualizationData.Instance!;
        var types = new List<TreesVisualizationData.TreeType>();
        if (world == WorldName.Summerland)
        {
            types.AddRange(data.SummerlandPhaseTreeTypes);
        }
        else
        {
            // CurrentTreeType takes no world, so the current one is switched for the call. It is
            // set to Summerland before the first yield, so the caller's loop body never runs under
            // the switched world.
            LevelController.CurrentWorldName.Value = world;
            if (TreesVisualizationData.CurrentTreeType() is { } type)
                types.Add(type);
            else
                problems.Add($"{path}: trees in {world}, which grows none");
            LevelController.CurrentWorldName.Value = WorldName.Summerland;
        }
        foreach (var type in types)
            foreach (var tree in data.Data[type])
                yield return tree;
    }

    private static IEnumerable<SceneObject> WithWhatItTakes(SceneObject template)
    {
        yield return template;
        // Components without the named field fall through the null checks. Only one level is
        // followed: the fields of a taken template are not searched in turn.
        foreach (var field in new[] { "_boulderPart", "_lavaDropTemplate" })
            foreach (var component in template.GetComponents<Behaviour>())
                if (component.GetType().GetField(field, Flags)?.GetValue(component) is Component taken)
                    yield return taken.SceneObject;
    }
}
