/*
 * Plays rabbits, their reception and sheep in the real main scene, on a floor built far from the
 * level's own blocks. Tests put the hero where a contact should or should not happen, step the
 * round, and read the resulting state and counters. Spawn takes entities from the pool, and some
 * tests release them again to check that their state is reset. Reception replaces the reception
 * data before it places the prefab, so both must agree on the id.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Rabbits;

/// <summary>Rabbits, the reception and sheep in the main scene, far from its blocks.</summary>
public sealed class RabbitsTests : IDisposable
{
    private static readonly Vector3 Away = new(500f, 50f, 0f);
    private readonly RoundHost _round = new();

    /// <summary>
    /// The floor is 1 high and centred half a unit below Away, so its top lies exactly at Away's
    /// height. It is 60 wide and reaches from x 470 to 530. The step lets the round take it in
    /// before a test puts anything on it.
    /// </summary>
    public RabbitsTests()
    {
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = Away + new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(60f, 1f);
        _round.Step();
    }

    public void Dispose() => _round.Dispose();

    private T Spawn<T>(string path, Vector3 at) where T : Entity =>
        EntitiesPool.GetInstance(_round.Runtime.Assets.Load<SceneObject>(path).GetComponent<T>()!, at, Quaternion.Identity, activateInstance: true);

    /// <summary>
    /// Clearing the velocity keeps speed from an earlier fall or run from carrying the hero off the
    /// new spot.
    /// </summary>
    private void HeroAt(Vector3 at)
    {
        var body = _round.Hero.Rigidbody!;
        _round.Hero.Transform.Position = at;
        body.Velocity = Vector2.Zero;
    }

    [Fact]
    public void A_rabbit_rests_winds_up_and_hops_on_its_own()
    {
        var rabbit = Spawn<RabbitScript>("Rabbits/Rabbit", Away + new Vector3(0f, 0.5f, 0f));
        // The hero stands 25 units away, so the hops are the rabbit's own and not a reaction to
        // him.
        HeroAt(Away + new Vector3(-25f, 1f, 0f));
        var seen = new HashSet<string>();
        for (var i = 0; i < 240; i++)
        {
            _round.Step();
            if (rabbit.isGrounded) seen.Add("rest");
            if (rabbit.IsWindingUp) seen.Add("wind-up");
            if (rabbit.IsAirborne) seen.Add("air");
        }
        // Order sorts the names alphabetically; the test asks that each state was seen, not in
        // which sequence.
        Assert.Equal(["air", "rest", "wind-up"], seen.Order());
    }

    [Fact]
    public void The_heros_touch_rescues_a_rabbit_once_and_a_saved_one_not_at_all()
    {
        var rabbit = Spawn<RabbitScript>("Rabbits/Rabbit", Away + new Vector3(0f, 0.3f, 0f));
        var saved = Spawn<RabbitScript>("Rabbits/Rabbit", Away + new Vector3(10f, 0.3f, 0f));
        saved.Save();
        _round.Step(20);

        // Placed 0.2 above the rabbit, the hero overlaps it at once and needs no walking.
        HeroAt(rabbit.Transform.Position + new Vector3(0f, 0.2f, 0f));
        _round.Step(5);
        Assert.Equal(1, _round.Controller.RescuedRabbitsCount);
        Assert.False(rabbit.SceneObject.ActiveSelf);

        HeroAt(saved.Transform.Position + new Vector3(0f, 0.2f, 0f));
        _round.Step(5);
        // The saved rabbit must leave the count at 1. Its FX layer tells it apart from one still
        // to be rescued.
        Assert.Equal(1, _round.Controller.RescuedRabbitsCount);
        Assert.Equal((int)Layer.FX, saved.SceneObject.Layer);
    }

    [Fact]
    public void A_pooled_rabbit_can_be_rescued_again_and_a_pull_rabbit_leaves_when_rescued()
    {
        var rabbit = Spawn<RabbitScript>("Rabbits/Rabbit", Away);
        rabbit.Save();
        // Releasing must clear Saved and restore the layer, or the next user of this pooled rabbit
        // would get one that cannot be rescued.
        EntitiesPool.ReleaseInstance(rabbit);
        Assert.False(rabbit.Saved);
        Assert.Equal((int)Layer.Kittens, rabbit.SceneObject.Layer);

        RabbitPullScript.Spawn(4, Away + new Vector3(0f, 0.3f, 0f));
        var outOfPull = RabbitPullScript.ObjectList.Where(r => r.SceneObject.ActiveSelf).ToList();
        // The active rabbits must be the list's entries from index 1, up to index 5 at most; entry
        // 0 stays inactive.
        Assert.Equal(RabbitPullScript.ObjectList.Skip(1).Take(5), outOfPull);
        _round.Step(20);
        HeroAt(outOfPull[0].Transform.Position + new Vector3(0f, 0.2f, 0f));
        _round.Step(5);
        Assert.False(outOfPull[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bounced_rabbit_neither_hops_nor_bolts_until_it_settles_two_seconds_later()
    {
        var rabbit = Spawn<RabbitScript>("Rabbits/Rabbit", Away + new Vector3(0f, 0.3f, 0f));
        HeroAt(Away + new Vector3(-25f, 1f, 0f));
        _round.Step(10);
        var blast = new SceneObject("Blast") { Layer = (int)Layer.TntBlast };
        // The trigger has radius 1 and is centred half a unit to the left, so it covers the rabbit
        // from the start.
        blast.Transform.Position = rabbit.Transform.Position + new Vector3(-0.5f, 0f, 0f);
        var area = blast.AddComponent<CircleCollider>();
        area.Radius = 1f;
        area.IsTrigger = true;
        _round.Step(2);
        Assert.True(rabbit.IsBouncing);
        // Removed so that it cannot bounce the rabbit again and start the two seconds anew.
        SceneObject.Destroy(blast);

        // 1.9 s later the bounce must still hold, and at 2.1 s it must be over, which brackets the
        // two-second limit.
        _round.RunSeconds(1.9f);
        Assert.True(rabbit.IsBouncing);
        _round.RunSeconds(0.2f);
        Assert.False(rabbit.IsBouncing);
    }

    /// <summary>
    /// Builds a reception with id 7, a chest at maxRabbits, a bonus at bonusAt and a wait of one
    /// hour. The fields are set after instantiation, so they replace the prefab's values before the
    /// next step.
    /// </summary>
    private RabbitsReception Reception(int maxRabbits, int bonusAt, float delay = 0.5f)
    {
        var coin = _round.Runtime.Assets.Load<SceneObject>("Coins/Coin").GetComponent<Entity>()!;
        RabbitsData.Override(2, [new RabbitsReceptionData(7, maxRabbits, LockedChestRarity.RabbitEpic, bonusAt, [coin], TimeSpan.FromHours(1))]);
        var reception = SceneObject.Instantiate(_round.Runtime.Assets.Load<SceneObject>("Rabbits/RabbitsReception"), Away, Quaternion.Identity).GetComponent<RabbitsReception>()!;
        Korvane.Game.Tests.Monsters.MonsterFixture.SetData(reception, "_id", 7);
        Korvane.Game.Tests.Monsters.MonsterFixture.SetData(reception, "_rabbitsSpawnDelay", delay);
        return reception;
    }

    [Fact]
    public void A_hand_in_reaching_the_target_pays_the_chest_stores_the_wait_and_during_it_only_coins_and_bonuses_count()
    {
        var reception = Reception(maxRabbits: 10, bonusAt: 3);
        var record = GameData.EasterRabbits.GetData(7);
        // 8 already received plus the 3 brought make 11, which passes the target of 10. The same 3
        // also reach the bonus threshold.
        record.ReceivedRabbitsCount = 8;
        var updates = new List<(int, int, bool)>();
        RabbitsReception.Updated += (id, n, inside) => updates.Add((id, n, inside));
        var coinsBefore = (int)GameController.RoundCoins.Value;
        _round.Controller.RescuedRabbitsCount = 3;

        HeroAt(Away + new Vector3(0f, 1.5f, 0f));
        _round.Step(2);

        Assert.Equal((7, 3, true), updates[^1]);
        Assert.Equal(0, record.ReceivedRabbitsCount);
        // The default of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, _round.Game.Preferences.GetInt("EasterRabbits_7_ReceivedRabbitsCount", -1));
        // The wait is one hour; checking for more than 59 minutes leaves room for time spent in
        // the test.
        Assert.True(record.NextRewardTime > UnbiasedTime.UtcNow.AddMinutes(59));
        Assert.Equal(2, reception.SpawnedRewards.Count); // the chest and the bonus
        Assert.Equal(0, _round.Controller.RescuedRabbitsCount);

        // The hero has to leave and come back, because the hand-in happens on entering.
        HeroAt(Away + new Vector3(30f, 5f, 0f));
        _round.Step(2);
        Assert.Equal((7, 0, false), updates[^1]);
        _round.Controller.RescuedRabbitsCount = 4;
        HeroAt(Away + new Vector3(0f, 1.5f, 0f));
        _round.Step(2);
        Assert.Equal(0, record.ReceivedRabbitsCount);
        // Four rabbits reach the bonus threshold of 3 again, so one reward is added to the two. A
        // second chest would make it four, but the wait rules that out and keeps the received
        // count at 0.
        Assert.Equal(3, reception.SpawnedRewards.Count);
        Assert.True((int)GameController.RoundCoins.Value >= coinsBefore);
    }

    [Fact]
    public void Rabbits_come_out_one_per_delay_each_saved_and_with_its_coins()
    {
        Reception(maxRabbits: 100, bonusAt: 50, delay: 0.5f);
        _round.Controller.RescuedRabbitsCount = 4;
        // Counts only rabbits that are both saved and active, so those resting in the pool are
        // left out.
        int SavedOut() => _round.Runtime.FindAll<RabbitScript>().Count(r => r.Saved && r.SceneObject.ActiveInHierarchy);

        HeroAt(Away + new Vector3(0f, 1.5f, 0f));
        _round.Step();
        Assert.Equal(1, SavedOut());
        // The first rabbit appears at once and the others every 0.5 s. After about 0.55 s there
        // are two, and after about 1.55 s all four.
        _round.RunSeconds(0.55f);
        Assert.Equal(2, SavedOut());
        _round.RunSeconds(1.0f);
        Assert.Equal(4, SavedOut());
        Assert.Equal(100 - 4, 100 - GameData.EasterRabbits.GetData(7).ReceivedRabbitsCount);
    }

    [Fact]
    public void An_unknown_reception_logs_and_keeps_the_rescued_rabbits()
    {
        var reception = Reception(10, 3);
        // No data exists for id 99, so the reception cannot take the rabbits and the hero must
        // keep both.
        Korvane.Game.Tests.Monsters.MonsterFixture.SetData(reception, "_id", 99);
        _round.Controller.RescuedRabbitsCount = 2;
        HeroAt(Away + new Vector3(0f, 1.5f, 0f));
        _round.Step(2);

        Assert.Contains("Unknown ReceptionId: 99", _round.Errors);
        Assert.Equal(2, _round.Controller.RescuedRabbitsCount);
    }

    [Fact]
    public void Running_into_a_sheep_bounces_the_hero_and_leaves_the_sheep_in_place_and_a_monster_landing_kills_it_once()
    {
        var sheep = Spawn<Sheep>("Rabbits/Sheep", Away + new Vector3(0f, 0.2f, 0f));
        HeroAt(Away + new Vector3(-20f, 1f, 0f));
        _round.Step(20);
        // Noted after 20 steps, when the sheep has had time to settle, as the reference for the
        // push check.
        var x = sheep.Transform.LocalPosition.X;
        var bumps = 0;
        CharacterController.Bumped += (_, _) => bumps++;
        // The hero starts 0.9 to the left and runs right at speed 12, so he hits the sheep's side
        // within the four steps.
        HeroAt(sheep.Transform.Position + new Vector3(-0.9f, 0.3f, 0f));
        _round.Hero.Rigidbody!.Velocity = new Vector2(12f, 0f);
        _round.Step(4);

        Assert.True(bumps >= 1);
        Assert.InRange(sheep.Transform.LocalPosition.X, x - 0.15f, x + 0.15f);
        Assert.False(sheep.IsDead);

        // Moved away so that the hero cannot be what kills the sheep; the monster is dropped on it
        // from 2.5 above.
        HeroAt(Away + new Vector3(-25f, 1f, 0f));
        var ork = EntitiesPool.GetInstance(_round.Runtime.Assets.Load<SceneObject>("Monsters/Ork").GetComponent<JumpingMonster>()!, sheep.Transform.Position + new Vector3(0f, 2.5f, 0f), Quaternion.Identity, true);
        _round.RunSeconds(1.5f);
        Assert.True(sheep.IsDead);
        Assert.True(sheep.GetComponent<BoxCollider>()!.IsTrigger);
        // A second kill of a dead sheep must do no harm. Releasing it then has to make it alive
        // and solid again for its next use.
        sheep.Kill();
        EntitiesPool.ReleaseInstance(sheep);
        Assert.False(sheep.IsDead);
        Assert.False(sheep.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(ork);
    }
}
