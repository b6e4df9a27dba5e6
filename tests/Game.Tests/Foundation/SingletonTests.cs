/*
 * Checks the life of the two singleton bases: a scene component made on first read, and an asset
 * loaded from resources. Each test opens its own GameTestHost and calls host.Step() before it
 * checks the effects of loading a scene or destroying something.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

public sealed class SingletonTests
{
    public sealed class Manager : SceneSingleton<Manager>
    {
        /// <summary>
        /// Counts the OnCreated calls of this one component, so a test can tell that set-up ran
        /// once, even on a duplicate.
        /// </summary>
        public int SetUps;

        protected override void OnCreated()
        {
            base.OnCreated();
            SetUps++;
        }
    }

    private sealed class Config : SingletonResourcesAsset<Config>
    {
    }

    [Fact]
    public void A_first_read_creates_one_object_named_after_the_type_kept_across_loads()
    {
        using var host = new GameTestHost();
        var instance = Manager.Instance;
        Assert.Same(instance, Manager.Instance);
        Assert.Equal("Manager", instance.SceneObject.Name);
        Assert.Equal(1, instance.SetUps);

        // The new scene is empty, so the manager can only be there afterwards because it outlived
        // the load.
        host.Runtime.Scenes.Register("next", _ => { });
        host.Runtime.Scenes.Load("next");
        host.Step();
        Assert.True(instance.IsAlive());
        Assert.Same(instance, Manager.Instance);
    }

    /// <summary>
    /// The component created first stays the instance. The second is gone after the step, but its
    /// scene object remains, so other components on that object would not go with it.
    /// </summary>
    [Fact]
    public void Duplicates_lose_their_component_but_keep_their_object()
    {
        using var host = new GameTestHost();
        var first = new SceneObject("first").AddComponent<Manager>();
        var second = new SceneObject("second").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, second.SetUps); // the duplicate's own set-up still ran
        host.Step();
        Assert.False(second.IsAlive());
        Assert.True(second.SceneObject.IsAlive());
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_read_registers_a_new_one()
    {
        using var host = new GameTestHost();
        var old = Manager.Instance;
        SceneObject.Destroy(old.SceneObject);
        host.Step();
        var fresh = Manager.Instance;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.IsAlive());
    }

    /// <summary>
    /// No asset exists for Config, and two reads give two errors: a failed lookup isn't remembered,
    /// so each read tries again.
    /// </summary>
    [Fact]
    public void A_missing_resource_asset_logs_each_read_and_yields_nothing()
    {
        using var host = new GameTestHost();
        Assert.Null(Config.Instance);
        Assert.Null(Config.Instance);
        Assert.Equal(["Asset Config not found!", "Asset Config not found!"], host.Errors);
    }
}
