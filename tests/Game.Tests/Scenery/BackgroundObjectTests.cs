using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Far scenery comes from the level pool: the level going past it, or a reset, gives it back for the next one.</summary>
public sealed class BackgroundObjectTests
{
    private static BackgroundObject Place(RoundHost round, float aheadOfLevel)
    {
        var level = round.Level;
        level.CreateBackgroundObject(level.CachedTransform.Position + new Vector3(aheadOfLevel, 0, 0));
        return Assert.Single(round.Runtime.FindAll<BackgroundObject>());
    }

    [Fact]
    public void One_the_level_has_gone_past_is_placed_again_rather_than_made_anew()
    {
        using var round = new RoundHost();
        var first = Place(round, 10f);
        round.Step(2);
        Assert.True(first.SceneObject.ActiveInHierarchy);

        first.Transform.Position = round.Level.CachedTransform.Position - new Vector3(60f, 0, 0);
        round.Step();
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.Empty(round.Runtime.FindAll<BackgroundObject>());

        var at = round.Level.CachedTransform.Position + new Vector3(12f, 0, 0);
        // Either template may come up: the other one's are given back until this one's turn.
        var again = Place(round, 12f);
        for (var i = 0; i < 30 && !ReferenceEquals(again.SceneObject.Origin, first.SceneObject.Origin); i++)
        {
            round.Level.ReleaseBackgroundObject(again);
            again = Place(round, 12f);
        }
        Assert.Same(first, again);
        // Placed anew, at the template's own depth, not where it was when it went.
        Assert.Equal(new Vector3(at.X, at.Y, at.Z + first.SceneObject.Origin!.Transform.Position.Z), again.Transform.Position);
        Assert.Empty(round.Errors);
    }

    [Fact]
    public void A_round_reset_gives_every_one_in_play_back_to_the_pool_whole()
    {
        using var round = new RoundHost();
        var placed = Place(round, 10f);
        round.Step();

        round.Controller.GameReset();
        round.Step();

        Assert.Empty(round.Runtime.FindAll<BackgroundObject>());
        Assert.False(placed.SceneObject.IsDestroyed);
        var template = placed.SceneObject.Origin!.GetComponent<BackgroundObject>()!;
        Assert.Same(placed, LevelObjectsPool.GetInstance(template, activateInstance: true));
        // A reset off the start screen complains about the screen; the pool must have nothing to say.
        Assert.DoesNotContain(round.Errors, static e => e.Contains("pool", StringComparison.OrdinalIgnoreCase) || e.Contains("release", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Every_worlds_far_scenery_is_listed_in_the_level_pool_for_that_world()
    {
        using var round = new RoundHost();
        var problems = new List<string>();
        foreach (var (world, data) in round.Level.Data)
            foreach (var reference in data.BackgroundObjectReferences)
            {
                var template = round.Runtime.Assets.Load<BackgroundObject>(reference.Path);
                var listed = false;
                foreach (var (key, record) in LevelObjectsPool.Instance.PooledInstances)
                    if (ReferenceEquals(key, template) && record.Settings is { } settings && settings.Worlds.Contains(world))
                        listed = true;
                if (!listed)
                    problems.Add($"{reference.Path} is not in the level pool for {world}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
