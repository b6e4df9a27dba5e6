/*
 * Checks what assigning a player character does to projectiles that are in play, waiting, or made
 * from a template that no longer exists. One test sets up all three cases, triggers the assignment
 * and then looks at the survivors and at the pool's count for each template.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Pooling;

public sealed class ProjectilesPoolTests : IDisposable
{
    private readonly GameTestHost _t = new();

    public void Dispose() => _t.Dispose();

    // A hero assigned takes every shot in play back, reset, for the next round's shots; the shots of a
    // template that went with the last hero's weapon are destroyed, and the template forgotten.
    [Fact]
    public void A_hero_assigned_takes_the_shots_back_for_the_next_and_destroys_those_of_a_template_gone()
    {
        var knife = SceneObject.CreateDetached("Knife").AddComponent<Projectile>();
        var weapon = new SceneObject("Weapon");
        var spear = new SceneObject("Spear");
        // Puts the template under the weapon, so destroying the weapon takes the template with it.
        spear.Transform.SetParent(weapon.Transform);
        var spearTemplate = spear.AddComponent<Projectile>();
        spear.SetActive(false);
        var owner = new SceneObject("Hero").AddComponent<Entity>();
        var flying = ProjectilesPool.GetInstance(knife, true);
        // Gives the shot an owner, so that the null owner checked later proves a reset.
        flying.Setup(owner);
        var waiting = ProjectilesPool.GetInstance(knife, true);
        ProjectilesPool.ReleaseInstance(waiting);
        var thrown = ProjectilesPool.GetInstance(spearTemplate, true);
        SceneObject.Destroy(weapon);
        // The template has to be gone before the hero is assigned.
        _t.Step();

        // The assignment is the trigger, even with null as the new hero.
        GameController.PlayerCharacter = null;
        _t.Step();

        Assert.True(flying.IsAlive());
        Assert.False(flying.SceneObject.ActiveSelf);
        Assert.Same(ProjectilesPool.Instance.Transform, flying.Transform.Parent);
        Assert.Null(flying.Owner);
        Assert.False(thrown.IsAlive());
        Assert.Equal(0, ProjectilesPool.InstancesOf(spearTemplate));
        Assert.Equal(2, ProjectilesPool.InstancesOf(knife));
        var next = new[] { ProjectilesPool.GetInstance(knife, true), ProjectilesPool.GetInstance(knife, true) };
        // Compared as sets, because the order in which the pool hands shots out does not matter
        // here. The count of 2 below shows that no third knife was made.
        Assert.Equal(new HashSet<Projectile> { flying, waiting }, next.ToHashSet());
        Assert.Equal(2, ProjectilesPool.InstancesOf(knife));
    }
}
