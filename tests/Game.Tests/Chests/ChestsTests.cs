/*
 * Plays the authored chests in a running round: they are placed through the entity pool, touched
 * by colliders or opened directly, then checked for state, layer, gravity, coins and stored slots.
 * Further tests cover the tower, downhill and boss spawners that choose and place chests. Contacts
 * and delayed releases need simulation steps, so a test places its objects, steps the round, and
 * only then asserts. Static events and game data carry the results, and handlers on those events
 * must be removed again.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Level.Chests;
using Korvane.Level.Downhill;

namespace Korvane.Game.Tests.Chests;

/// <summary>The authored chests opening under the hero's touch and paying out.</summary>
public sealed class ChestsTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Placing through the pool rather than instantiating directly is what lets a test release a
    /// chest and get the same instance back on the next call.
    /// </summary>
    private T Place<T>(string path, Vector3 position) where T : Chest =>
        EntitiesPool.GetInstance(_round.Runtime.Assets.Load<T>(path), position, Quaternion.Identity, activateInstance: true);

    [Fact]
    public void A_weapon_chest_touched_by_solid_and_trigger_at_once_opens_once_and_gives_a_sword_in_the_first_tutorial()
    {
        GameData.Tutorial.IsInitialTutorialComplete = false;
        var opened = new List<WeaponType>();
        void OnOpened(WeaponChest c, CharacterController h, WeaponType w) => opened.Add(w);
        // The event is static, so a handler left on it would outlive this test and hear chests
        // opened in others; the finally block removes it even when an assertion fails.
        WeaponChest.Opened += OnOpened;
        try
        {
            var chest = Place<WeaponChest>("Chests/WeaponChest", new Vector3(200, 50, 0));
            var coins = (int)GameController.RoundCoins.Value;
            Touchers.At(new Vector3(200, 50.5f, 0));
            // A second toucher at the same spot as the solid one, this time a trigger, gives the
            // chest two kinds of contact in the same steps. Opening must be guarded by its state,
            // or the event would fire twice and the coins would be paid twice.
            var trigger = new SceneObject("TriggerToucher") { Layer = (int)Layer.Player };
            trigger.Transform.Position = new Vector3(200, 50.5f, 0);
            trigger.AddComponent<CircleCollider>().IsTrigger = true;
            _round.Step(3);

            Assert.Equal([WeaponType.Sword], opened);
            Assert.True(chest.IsOpen);
            // An opened chest leaves its layer for FX and gets gravity, so it drops out of the
            // scene instead of staying touchable.
            Assert.Equal((int)Layer.FX, chest.SceneObject.Layer);
            Assert.Equal(3f, chest.Rigidbody!.GravityScale);
            Assert.Equal(coins + 3, (int)GameController.RoundCoins.Value);
        }
        finally
        {
            WeaponChest.Opened -= OnOpened;
        }
    }

    [Fact]
    public void A_locked_chest_goes_into_a_free_slot_and_with_every_slot_full_only_drops_out_of_reach()
    {
        var stored = new List<HelmetChest>();
        void OnOpened(HelmetChest c) => stored.Add(c);
        HelmetChest.Opened += OnOpened;
        try
        {
            var first = Place<HelmetChest>("Chests/Locked/RareChest", new Vector3(200, 50, 0));
            Touchers.At(new Vector3(200, 50.5f, 0));
            _round.Step(3);
            // The stored chest is switched off at once and its rarity lands in slot 0, the first
            // free one.
            Assert.Equal([first], stored);
            Assert.False(first.SceneObject.ActiveSelf);
            Assert.Equal(LockedChestRarity.Rare, GameData.LockedChests.Data[0].ChestType);
            Assert.Equal(1, GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare));

            // The rare chest holds one slot and this loop fills three more, so all four are taken
            // before the epic chest is touched.
            for (var i = 1; i < 4; i++)
                Assert.True(GameData.LockedChests.TryAddChest(LockedChestRarity.Common));
            var full = Place<HelmetChest>("Chests/Locked/EpicChest", new Vector3(300, 50, 0));
            Touchers.At(new Vector3(300, 50.5f, 0));
            _round.Step(3);

            // With no slot free the event stays silent and the count for the rarity stays 0. The
            // chest remains active but moves to FX and falls, so the hero can't touch it again.
            Assert.Single(stored);
            Assert.True(full.SceneObject.ActiveSelf);
            Assert.Equal((int)Layer.FX, full.SceneObject.Layer);
            Assert.Equal(2f, full.Rigidbody!.GravityScale);
            Assert.Equal(0, GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic));
        }
        finally
        {
            HelmetChest.Opened -= OnOpened;
        }
    }

    [Fact]
    public void A_gift_chest_hops_on_flat_ground_spills_its_coins_and_is_closed_again_when_reused()
    {
        var ground = new SceneObject("Ground") { Layer = (int)Layer.Ground };
        // The box is 1 high and centred at 49.5, so its top is at 50, exactly where the chest is
        // placed.
        ground.Transform.Position = new Vector3(200, 49.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector2(20, 1);
        var chest = Place<GiftChest>("Chests/GiftChest", new Vector3(200, 50, 0));
        var highest = new List<float>();
        for (var jump = 0; jump < 3; jump++)
        {
            // The peak is measured afresh in each window of 90 steps, so one high first hop can't
            // hide a chest that stops hopping; every window must rise above 50.3 on its own.
            var top = 0f;
            for (var f = 0; f < 90; f++)
            {
                _round.Step();
                top = MathF.Max(top, chest.Transform.Position.Y);
            }
            highest.Add(top);
        }
        Assert.All(highest, top => Assert.True(top > 50.3f, "the chest did not hop again"));

        var coins = (int)GameController.RoundCoins.Value;
        // The second call must do nothing: 8 coins are added in total, not 16.
        chest.TryOpen();
        chest.TryOpen();
        Assert.Equal(coins + 8, (int)GameController.RoundCoins.Value);
        // The collider sits on a child, whose layer has to change along with the root's, both on
        // opening and on reuse.
        Assert.Equal((int)Layer.FX, chest.Transform.Find("Collidable")!.SceneObject.Layer);

        EntitiesPool.ReleaseInstance(chest);
        // Reuse must undo what opening did. The pool returns the same object, so a leftover open
        // flag or FX layer would give the next block a chest that can't be opened.
        var again = Place<GiftChest>("Chests/GiftChest", new Vector3(200, 50, 0));
        Assert.Same(chest, again);
        Assert.False(again.IsOpen);
        Assert.Equal((int)Layer.Chests, again.SceneObject.Layer);
        Assert.Equal((int)Layer.Chests, again.Transform.Find("Collidable")!.SceneObject.Layer);
    }

    [Fact]
    public void A_parachute_chest_that_left_the_view_waits_for_its_five_seconds_and_one_never_seen_goes_at_once()
    {
        var hero = _round.Hero.Transform.Position;
        var chest = Place<ParachuteGiftChest>("Chests/ParachuteGiftChest", hero);
        // Two steps beside the hero let the chest be seen; only after that does leaving the view
        // start the wait.
        _round.Step(2);
        chest.Transform.Position = new Vector3(5000, 5000, 0);
        _round.Step(2);
        // The request is not lost while the chest stays active: the run below, half a second past
        // the delay, finds it released without a second call.
        chest.TryDespawn(true);
        Assert.True(chest.SceneObject.ActiveSelf);
        _round.RunSeconds(ParachuteGiftChest.VisibilityReleaseDelay + 0.5f);
        Assert.False(chest.SceneObject.ActiveSelf);

        // This one is placed far out of view and was not seen before, so the same request releases
        // it immediately.
        var unseen = Place<ParachuteGiftChest>("Chests/ParachuteGiftChest", new Vector3(5000, 5000, 0));
        _round.Step(2);
        unseen.TryDespawn(true);
        Assert.False(unseen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tower_spawner_gives_the_gift_chest_once_then_the_plain_chest()
    {
        var gift = _round.Runtime.Assets.Load<HelmetChest>("Chests/Locked/CommonChest");
        var plain = _round.Runtime.Assets.Load<Chest>("Chests/GiftChest");
        var o = new SceneObject("TowerChest");
        // The spawner places its chest on activation, so the object is kept inactive until
        // templates and position are set.
        o.SetActive(false);
        var spawner = o.AddComponent<TowerChestSpawner>();
        spawner.SetUp(gift, plain);
        o.Transform.Position = new Vector3(400, 50, 0);
        o.SetActive(true);
        Assert.IsType<HelmetChest>(spawner.Instance);

        Touchers.At(new Vector3(400, 50.5f, 0));
        _round.Step(3);
        // Opening the gift chest sets this flag, and the next spawn reads it to switch to the
        // plain chest.
        Assert.True(GameData.IsTowerGiftChestOpened);
        spawner.Spawn();
        Assert.IsType<GiftChest>(spawner.Instance);
    }

    [Fact]
    public void The_downhill_spawner_hands_back_what_it_placed_at_the_reset_even_if_already_returned()
    {
        var plain = _round.Runtime.Assets.Load<Chest>("Chests/GiftChest");
        var o = new SceneObject("DownhillChest");
        o.SetActive(false);
        var spawner = o.AddComponent<DownhillChestSpawner>();
        spawner.SetTemplate(plain);
        o.SetActive(true);
        var first = spawner.Instance!;
        // The second spawn replaces Instance, so the spawner has to remember the first chest by
        // other means to return both at the reset.
        spawner.Spawn();
        var second = spawner.Instance!;

        _round.Controller.GameReset();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
        // A chest returned twice would be reported by the pool, so the log is searched for its
        // name in any letter case.
        Assert.DoesNotContain(_round.Errors, e => e.Contains("pool", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_boss_spawner_never_gives_a_cage_before_the_first_follower_is_rescued()
    {
        var plain = _round.Runtime.Assets.Load<Chest>("Chests/GiftChest");
        var cage = _round.Runtime.Assets.Load<Korvane.Units.Followers.FollowerCage>("Followers/CageReappy");
        var o = new SceneObject("BossChest");
        o.SetActive(false);
        var spawner = o.AddComponent<BossChestSpawner>();
        spawner.SetTemplate(plain);
        spawner.SetCage(cage);
        o.SetActive(true);
        // A cage picked by chance could slip past a single spawn, so the check is repeated thirty
        // times.
        for (var i = 0; i < 30; i++)
        {
            spawner.Spawn();
            Assert.IsType<GiftChest>(spawner.Instance);
        }
    }

    [Fact]
    public void A_locked_chest_stands_under_its_light_until_it_is_stored_or_leaves()
    {
        // Counts lights that are active in the hierarchy, so pooled ones don't matter. The tests
        // compare with the count taken beforehand, as the round may have lights of its own.
        static int Lights() => Runtime.Current!.FindAll<Korvane.Level.LightPillar>().Count(p => p.SceneObject.ActiveInHierarchy);
        var before = Lights();
        var chest = Place<HelmetChest>("Chests/Locked/CommonChest", new Vector3(200, 50, 0));
        Assert.Equal(before + 1, Lights());
        EntitiesPool.ReleaseInstance(chest);
        Assert.Equal(before, Lights());

        Place<HelmetChest>("Chests/Locked/CommonChest", new Vector3(200, 50, 0));
        Touchers.At(new Vector3(200, 50.5f, 0));
        _round.Step(3);
        // Storing the chest doesn't cut its light at once: it is still there after three steps and
        // gone 1.2 seconds later.
        Assert.Equal(before + 1, Lights());
        _round.RunSeconds(1.2f);
        Assert.Equal(before, Lights());
    }
}
