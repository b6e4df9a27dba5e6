using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class AutoPlayerLedgeTests
{
    // A ledge's near edge (a floating island's) just ahead at the height of the bounce: the hero's
    // side brushes it as it rises, where a tap only starts a wall slide, and the usual climb (a swipe
    // up, then a tap) never gets it higher. The automatic player once bounced there for good.
    [Fact]
    public void A_hero_that_bounces_in_place_under_a_ledge_ahead_climbs_past_it()
    {
        using var round = new RoundHost();
        round.Play();
        Assert.True(round.RunUntil(() => GameController.isGameStarted && round.Hero.IsPushing, 1200));
        var hero = round.Hero;
        var floor = hero.Collider!.Bounds.Min.Y;
        var edge = hero.Collider.Bounds.Max.X + 0.02f;
        var ledge = new SceneObject("Ledge") { Layer = (int)Layer.Ground };
        ledge.Transform.Position = new Vector3(edge + 2f, floor + 2.25f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector2(4f, 2.5f);
        var x = hero.Transform.Position.X;

        Assert.True(round.RunUntil(() => hero.Transform.Position.X > edge + 4f, 60 * 60),
            $"the hero still bounces at x {hero.Transform.Position.X}; it stood at {x}");
        Assert.Empty(round.Errors);
    }
}
