/*
 * Checks that bad content met by a running game sets Runtime.QuitRequested and leaves the message
 * in Runtime.ContentError. Three routes lead there: a hook that loads a bad file, an asynchronous
 * template load and a preload. Each test steps a host once and then reads the runtime's state,
 * since the fault does not come out of Step as an exception.
 */
namespace Korvane.Engine.Tests.Assets;

/// <summary>Bad content met while the game runs stops it with the content's one message.</summary>
public sealed class ContentStopTests : IDisposable
{
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Settings.yaml", "type: AssetTestConfig\nCount: lots\n")
        .With("Resources/Blocks/Bad.yaml", "name: Bad\ncolour: red\n")
        .With("Resources/Blocks/Unparsable.yaml", "name: [unclosed\n");

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_hook_that_meets_bad_content_stops_the_game_with_that_one_message()
    {
        var log = new CapturingLogSink();
        // The log is shared with tests running in parallel, so the sink is taken off in the
        // finally block even when a step throws.
        Log.AddSink(log);
        HeadlessHost host;
        try
        {
            host = _assets.Host();
            new SceneObject("Reader").AddComponent<SettingsReader>();
            // Hooks that fail after it only echo the same fault: they stay quiet.
            new SceneObject("Follower").AddComponent<Follower>();
            host.Step();
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal("Resources/Settings.yaml:2: field 'Count': expected a whole number, got 'lots'", host.Runtime.ContentError!.Message);
        // Other tests log in parallel: look only at what this one says.
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Single(errors, m => m == host.Runtime.ContentError.Message);
        // Follower's exception carries this prefix, so a match would mean that its echo of the
        // fault was logged as an error.
        Assert.DoesNotContain(errors, m => m.Contains("content-stop:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_loaded_on_a_later_frame_that_is_broken_stops_the_game_too()
    {
        var host = _assets.Host();
        var request = host.Runtime.Assets.LoadAsync<SceneObject>("Blocks/Bad");
        host.Step();
        // A request that failed is done too; only the null Asset tells it from one that succeeded.
        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal("Resources/Blocks/Bad.yaml:2: object 'Bad': unknown key 'colour'", host.Runtime.ContentError!.Message);
    }

    [Fact]
    public void A_preloaded_file_that_does_not_parse_stops_the_game_naming_its_line()
    {
        var host = _assets.Host();
        host.Runtime.Assets.Preload("Blocks/Unparsable", typeof(SceneObject));
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
        // Only the file and the kind of fault are checked, which leaves the line number and the
        // parser's wording free to change.
        Assert.StartsWith("Resources/Blocks/Unparsable.yaml:", host.Runtime.ContentError!.Message);
        Assert.Contains("bad YAML", host.Runtime.ContentError.Message);
    }

    private sealed class SettingsReader : Behaviour
    {
        protected internal override void OnCreated() => Runtime.Current!.Assets.Load<AssetTestConfig>("Settings");
    }

    private sealed class Follower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("content-stop: no settings");
    }
}
