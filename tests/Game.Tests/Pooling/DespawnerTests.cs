/*
 * Tests two pieces that decide when pooled things are in play: VisibleEntityDespawner, which
 * returns an entity to its pool after it has been out of view for a delay, and SpellItemSpawner,
 * which depends on the tower level. The despawner tests move the camera instead of the entity and
 * let simulated time pass.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Level;

namespace Korvane.Game.Tests.Pooling;

public sealed class DespawnerTests : IDisposable
{
    private readonly GameTestHost _t = new();
    private readonly Camera _camera;

    public DespawnerTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A pooled entity at the origin whose sprite child carries a despawner of the given delay.</summary>
    private ProbeEntity SeenEntity(float delay)
    {
        var template = PoolFixtures.EntityTemplate("Monster");
        var sprite = SceneObject.CreateDetached("Sprite");
        sprite.AddComponent<SpriteRenderer>().Sprite = new Sprite { Size = Vector2.One };
        sprite.Transform.SetParent(template.Transform, false);
        // The despawner is added to the copy and not to the template, because Setup needs the very
        // entity it will release.
        var entity = EntitiesPool.GetInstance(template, true);
        entity.Transform.Find("Sprite")!.SceneObject.AddComponent<VisibleEntityDespawner>().Setup(entity, delay);
        return entity;
    }

    private void LookAt(float x) => _camera.Transform.Position = new Vector3(x, 0, -10);

    [Fact]
    public void An_entity_out_of_view_for_the_delay_goes_back_to_its_pool()
    {
        var entity = SeenEntity(2f);
        // One frame in view comes first, since an entity that was never seen is never released.
        _t.Step();
        LookAt(100);
        // The two runs enclose the delay of 2 seconds: still active after 1.9, released by 2.1.
        _t.Host.RunSeconds(1.9f);
        Assert.True(entity.SceneObject.ActiveSelf);
        _t.Host.RunSeconds(0.2f);
        Assert.False(entity.SceneObject.ActiveSelf);
        Assert.Equal(1, entity.Resets);
    }

    [Fact]
    public void Coming_back_into_view_before_the_delay_keeps_it_in_play()
    {
        var entity = SeenEntity(2f);
        _t.Step();
        LookAt(100);
        _t.Host.RunSeconds(1f);
        LookAt(0);
        // Three seconds would exceed the delay if the second spent out of view still counted
        // towards it.
        _t.Host.RunSeconds(3f);
        Assert.True(entity.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_entity_never_seen_is_never_released()
    {
        LookAt(100);
        var entity = SeenEntity(0.5f);
        _t.Host.RunSeconds(2f);
        Assert.True(entity.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Spell_scrolls_are_placed_only_once_the_tower_is_built()
    {
        var template = SceneObject.CreateDetached("Scroll").AddComponent<SpellItem>();
        var o = new SceneObject("ScrollSpawner");
        // Kept inactive so that the template is set before the spawner is first enabled.
        o.SetActive(false);
        var spawner = o.AddComponent<SpellItemSpawner>();
        // The private field is looked up by name on the base class; renaming it breaks this test
        // only at run time.
        typeof(EntitySpawner<SpellItem>).GetField("_template", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(spawner, template);

        GameData.Tower.CurrentLevel.Value = 0;
        o.SetActive(true);
        Assert.Null(spawner.Instance);

        // The spawner acts when it is enabled, so the new level needs another switch off and on.
        o.SetActive(false);
        GameData.Tower.CurrentLevel.Value = 1;
        o.SetActive(true);
        Assert.NotNull(spawner.Instance);
    }
}
