using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using YamlDotNet.RepresentationModel;

namespace Korvane.Game.Tests.Content;

/// <summary>
/// Every authored asset loads and every template instantiates, so a data mistake fails here and not
/// in front of a player. A .yaml whose root names <c>type:</c> is a data asset of that class; under
/// Sprites/ the rest are sprites, under Resources/ templates.
/// </summary>
public sealed class AllContentLoadsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private AssetDatabase Assets => _game.Runtime.Assets;

    [Fact]
    public void Every_data_asset_and_sprite_loads()
    {
        var problems = new List<string>();
        foreach (var (path, isData) in Files("Resources").Concat(Files("Sprites")))
        {
            if (!isData && !path.StartsWith("Sprites/", StringComparison.Ordinal))
                continue;
            Try(problems, path, () => Assets.Load(path, isData ? typeof(Asset) : typeof(Sprite)));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_template_loads_and_instantiates()
    {
        var problems = new List<string>();
        foreach (var (path, isData) in Files("Resources"))
        {
            if (isData)
                continue;
            Try(problems, path, () =>
            {
                var copy = _game.Runtime.Instantiate(Assets.Load<SceneObject>(path));
                _game.Runtime.DestroyImmediate(copy);
            });
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_scene_loads()
    {
        var problems = new List<string>();
        var folder = Path.Combine(Assets.Root, "Scenes");
        var scenes = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.yaml") : [];
        foreach (var file in scenes.Order(StringComparer.Ordinal))
            Try(problems, "Scenes/" + Path.GetFileName(file), () => _game.Runtime.Scenes.Load(Path.GetFileNameWithoutExtension(file)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Runs one check; bad data and hooks that crash on it are both problems.</summary>
    private void Try(List<string> problems, string what, Action check)
    {
        var before = _game.LogSink.Entries.Count;
        try
        {
            check();
        }
        catch (ContentException e)
        {
            problems.Add(e.Message);
        }
        foreach (var entry in _game.LogSink.Entries.Skip(before))
            if (entry.Level == LogLevel.Error && entry.Message.Contains(" hook failed: ", StringComparison.Ordinal))
                problems.Add($"{what}: {entry.Message}");
    }

    /// <summary>The .yaml files of a folder of the assets by resource path, and whether each is a data asset.</summary>
    private IEnumerable<(string Path, bool IsData)> Files(string folder)
    {
        foreach (var path in Assets.List(folder, ".yaml"))
        {
            var file = Assets.FindFile(path, [".yaml"])!;
            yield return (path, NamesType(file));
        }
    }

    private static bool NamesType(string file)
    {
        var stream = new YamlStream();
        try
        {
            using var reader = File.OpenText(file);
            stream.Load(reader);
        }
        catch (YamlDotNet.Core.YamlException)
        {
            return false; // the template load reports it with its line
        }
        return stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode map
            && map.Children.ContainsKey(new YamlScalarNode("type"));
    }
}
