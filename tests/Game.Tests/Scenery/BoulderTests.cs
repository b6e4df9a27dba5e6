/*
 * Exercises a boulder through its whole life: solid, cracked into parts, blown apart, then
 * restored when its spawner is switched off. Place builds a spawner holding one boulder, and the
 * tests hit it either by direct calls or by sending the hero into it from below. The round host is
 * stepped wherever the outcome depends on physics or on the return to the pool.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Boulders: a first hit cracks them into nine stones, a second blows them apart.</summary>
public sealed class BoulderTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// The private template and data are filled in before the owner is activated, so that the
    /// spawner has an instance to return straight afterwards.
    /// </summary>
    private Boulder Place(bool cracked, out BouldersSpawner spawner)
    {
        spawner = SceneryFixture.Spawner<BouldersSpawner>(new Vector3(300, 40, 0), out var owner);
        SceneryFixture.SetField(spawner, "_template", SceneryFixture.Template<Boulder>(_round.Runtime, "Scenery/Boulder"));
        SceneryFixture.SetField(spawner, "_data", new List<BoulderData> { SceneryFixture.Record<BoulderData>(Vector3.Zero, ("_isCracked", cracked)) });
        owner.SetActive(true);
        return spawner.Instances[0];
    }

    [Fact]
    public void Two_dashes_crack_then_blow_apart_a_solid_boulder_and_it_reports_once()
    {
        var boulder = Place(cracked: false, out _);
        var hero = _round.Hero;
        var destroyed = 0;
        Boulder.Destroyed += _ => destroyed++;

        boulder.CrushBoulder(hero);
        Assert.True(boulder.IsCracked);
        Assert.False(boulder.IsBlownApart);
        Assert.Equal(9, boulder.Parts.Count);
        var grid = boulder.Parts.Select(p => (MathF.Round(p.Transform.LocalPosition.X, 3), MathF.Round(p.Transform.LocalPosition.Y, 3))).ToList();
        // The parts run row by row from the top left, 0.255 apart across and 0.2 down, which puts
        // the centre stone at index 4. Rounding to three decimals keeps float noise out of the
        // comparison.
        Assert.Equal([(-0.255f, 0.2f), (0f, 0.2f), (0.255f, 0.2f), (-0.255f, 0f), (0f, 0f), (0.255f, 0f), (-0.255f, -0.2f), (0f, -0.2f), (0.255f, -0.2f)], grid);
        Assert.False(boulder.SceneObject.Transform.Find("Solid")!.SceneObject.ActiveSelf);

        boulder.CrushBoulder(hero);
        // A further hit on a boulder already blown apart must not raise the event again.
        boulder.ReceiveHit();
        Assert.True(boulder.IsBlownApart);
        Assert.Equal(1, destroyed);
        _round.Step(10);
        // The centre stone starts at the boulder's height of 40, so it must have risen by more
        // than 0.05.
        Assert.True(boulder.Parts[4].Transform.Position.Y > 40.05f, "the stones fly off");
    }

    [Fact]
    public void A_cracked_boulder_goes_at_one_hit_from_below_and_comes_back_whole_from_the_pool()
    {
        var boulder = Place(cracked: true, out var spawner);
        Assert.Equal(9, boulder.Parts.Count);
        var hero = _round.Hero;
        // Without gravity the hero keeps its upward speed of 6 from 1.1 below the boulder's
        // centre.
        hero.Rigidbody!.GravityScale = 0f;
        hero.Transform.Position = new Vector3(300, 38.9f, 0);
        hero.Rigidbody.Velocity = new Vector2(0, 6);
        Assert.True(_round.RunUntil(() => boulder.IsBlownApart, 30));

        // Switching the spawner off gives the boulder back, and the checks below cover the state
        // that cracking and blowing apart had changed.
        spawner.SceneObject.SetActive(false);
        _round.Step();
        var collider = boulder.SceneObject.GetComponent<Collider>()!;
        Assert.True(collider.Enabled);
        Assert.False(boulder.SceneObject.GetComponent<Body>()!.IsKinematic);
        Assert.False(boulder.IsBlownApart);
        Assert.Empty(boulder.Parts);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1f), boulder.Transform.LocalScale);
    }
}
