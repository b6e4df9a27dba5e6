/*
 * Checks how the hero dies, comes back at the current block's revive point and is protected for a
 * while afterwards. The constructor sets up that block for every test; each test then kills or
 * revives the hero, lets the delays run by advancing simulated time, and reads the hero's flags
 * and the fixture's counters. Revive acts in two stages: it clears the death and hides the hero at
 * once, and shows it again only after ReviveDelay.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Hero;

public sealed class HeroReviveTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the block
    /// is built and assigned to LevelController.
    /// </summary>
    private readonly HeroFixture _f = new();
    private readonly LevelBlock _block;

    public HeroReviveTests()
    {
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(10, 0, 0);
        var revive = new SceneObject("Revive");
        revive.Transform.SetParent(block.Transform, false);
        // Local to the block at x = 10, so the revive point lies at (12, 1, 0) in the world.
        revive.Transform.LocalPosition = new Vector3(2, 1, 0);
        _block = block.AddComponent<LevelBlock>();
        _block.RevivePoint = revive;
        LevelController.Instance.CurrentBlock = _block;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_death_raises_died_once_and_frees_the_body_to_tumble()
    {
        _f.Hero.DeathAhead();
        // The repeat must change nothing: the count below stays at 1.
        _f.Hero.DeathAhead();
        Assert.Equal(1, _f.Deaths);
        Assert.True(_f.Hero.IsDead);
        Assert.False(_f.Hero.Rigidbody!.FreezeRotation);
        Assert.False(_f.Hero.IsDashing);
    }

    [Fact]
    public void A_revive_hides_the_hero_then_shows_it_on_the_revive_point_invulnerable_for_a_while()
    {
        _f.Hero.DeathAhead();
        _f.Hero.Revive();
        Assert.Equal(1, _f.Revives);
        Assert.False(_f.Hero.IsDead);
        Assert.False(_f.Hero.SceneObject.ActiveSelf);

        _f.Seconds(CharacterController.ReviveDelay + 0.05f);
        Assert.True(_f.Hero.SceneObject.ActiveSelf);
        Assert.True(_f.Hero.IsInvulnerable);
        // The hero appears 1.5 to the right of the revive point: 12 + 1.5 = 13.5.
        Assert.Equal(12f + 1.5f, _f.Position.X, 1);
        Assert.True(_f.Hero.Rigidbody!.FreezeRotation);
        // While invulnerable, the hero ignores a death; the same call works again once the
        // protection has run out.
        _f.Hero.DeathAhead();
        Assert.False(_f.Hero.IsDead);

        _f.Seconds(5f);
        Assert.False(_f.Hero.IsInvulnerable);
        _f.Hero.DeathAhead();
        Assert.True(_f.Hero.IsDead);
    }

    [Fact]
    public void A_teleport_during_the_revive_delay_leaves_the_revive_its_own_timer()
    {
        _f.Hero.DeathAhead();
        _f.Hero.Revive();
        var teleported = 0;
        _f.Hero.AdventuresTeleportation(() => teleported++);

        // Waits out the longer of the two delays, so both the teleport and the revive have
        // finished.
        _f.Seconds(MathF.Max(CharacterController.ReviveDelay, 1.5f) + 0.05f);

        Assert.Equal(1, teleported);
        Assert.True(_f.Hero.SceneObject.ActiveSelf);
        Assert.True(_f.Hero.IsInvulnerable);
    }

    [Fact]
    public void A_hero_that_died_standing_bounces_again_after_its_revive()
    {
        // Ground from x = 11.5 to 15.5 with its top at y = 1, under the 13.5 where the hero comes
        // back.
        _f.Box("Island", Layer.Ground, new Vector2(13.5f, 0.5f), new Vector2(4f, 1f));
        _f.UntilPushing();
        _f.Hero.DeathAhead();
        _f.Hero.Revive();
        _f.Seconds(CharacterController.ReviveDelay + 0.5f);
        var jumps = _f.Jumps;
        _f.Seconds(2f);
        Assert.True(_f.Jumps > jumps, "the revived hero never jumped again");
    }

    [Fact]
    public void A_second_invulnerability_does_not_prolong_the_first()
    {
        _f.Hero.SetInvulnerability(1f);
        _f.Seconds(0.5f);
        _f.Hero.SetInvulnerability(5f);
        _f.Seconds(0.6f);
        // At 1.1 s the first second is over; had the second call counted, protection would last
        // until 5.5 s.
        Assert.False(_f.Hero.IsInvulnerable);
    }

    [Fact]
    public void Summerland_allows_one_revive_a_round_once_revives_are_unlocked()
    {
        GameSettings.GameSessionsAmount = GameSettings.ReviveUnlockRound;
        GameController.Phase = 2;
        Assert.True(_f.Hero.IsRevivable);
        GameController.Phase = 1;
        Assert.False(_f.Hero.IsRevivable);
        // Back to the phase that allows a revive, so the refusal below can only come from the one
        // already used.
        GameController.Phase = 2;
        _f.Hero.DeathAhead();
        _f.Hero.Revive();
        Assert.False(_f.Hero.IsRevivable);
    }
}
