/*
 * Takes one tuft of tall grass through shaking, cutting and regrowth. The spawner places it, the
 * round's hero is moved in and out of it, and a body on the Shells layer cuts it. Switching the
 * owner off returns it to the pool, where its state must be restored.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Level;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Tall grass: brushing shakes it any number of times, a shell cuts it once, the pool grows it back.</summary>
public sealed class HighgrassTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    [Fact]
    public void Grass_shakes_under_a_hero_without_a_sword_dash_is_cut_by_a_shell_and_grows_back_in_the_pool()
    {
        var spawner = SceneryFixture.Spawner<SimplePoolableObjectsSpawner>(new Vector3(300, 40, 0), out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<SimplePoolableObject>(_round.Runtime, "Scenery/Highgrass"));
        SceneryFixture.SetField(spawner, "_data", new List<SimplePoolableObjectData> { SceneryFixture.Record<SimplePoolableObjectData>(Vector3.Zero) });
        owner.SetActive(true);
        var grass = (Highgrass)spawner.Instances[0];
        var animator = grass.SceneObject.GetComponent<Animator>()!;
        var renderer = grass.GetComponentInChildren<SpriteRenderer>()!;
        // Kept as the reference for both checks: the cut must replace this sprite and the reset
        // must bring back the same object.
        var uncut = renderer.Sprite;
        var hero = _round.Hero;
        hero.Rigidbody!.GravityScale = 0f;

        for (var pass = 0; pass < 2; pass++)
        {
            hero.Transform.Position = new Vector3(300, 40.5f, 0);
            _round.Step(2);
            Assert.Equal("Shaking", animator.CurrentState.Name);
            Assert.False(grass.IsCut);
            // Leaving for 60 frames ends both the contact and the shake, so the second pass has to
            // start a new one.
            hero.Transform.Position = new Vector3(320, 45, 0);
            _round.Step(60);
        }

        var shell = Touchers.At(new Vector3(300, 40.5f, 0), Layer.Shells, radius: 0.2f);
        _round.Step(2);
        Assert.True(grass.IsCut);
        Assert.NotSame(uncut, renderer.Sprite);
        Assert.Equal(-0.089f, grass.Transform.Position.Z, 3);
        SceneObject.Destroy(shell);
        // The hero returns to the same spot as before, yet cut grass must stay still.
        hero.Transform.Position = new Vector3(300, 40.5f, 0);
        _round.Step(2);
        Assert.NotEqual("Shaking", animator.CurrentState.Name);

        owner.SetActive(false);
        // The release comes a frame after the owner goes off.
        _round.Step();
        Assert.False(grass.IsCut);
        Assert.Same(uncut, renderer.Sprite);
    }
}
