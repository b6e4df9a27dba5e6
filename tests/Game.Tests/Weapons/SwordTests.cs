/*
 * Checks the knight's own sword: its direct strike on the target, the circular swipe that hits
 * others nearby, its growth by level and the error for missing level data. The swipe is a collider
 * on the sword that an attack switches on for a short time, so most tests raise an attack, let
 * time pass and read the collider and the recorded damage. Time matters here, because the swipe's
 * duration depends on the level.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;

namespace Korvane.Game.Tests.Weapons;

public sealed class SwordTests : IDisposable
{
    private readonly WeaponsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// This collider being enabled is what open or closed means for the swipe.
    /// </summary>
    private CircleCollider Swipe => _f.Sword.GetComponent<CircleCollider>()!;

    [Fact]
    public void The_knight_starts_with_its_sword_in_hand_at_level_one_and_the_swipe_closed()
    {
        Assert.Same(_f.Sword, _f.Weapons.ActiveWeapon);
        Assert.Equal(1, _f.Sword.Level.Value);
        Assert.True(WeaponsFixture.Model(_f.Sword, "_active").ActiveSelf);
        Assert.False(Swipe.Enabled);
    }

    [Fact]
    public void An_attack_strikes_its_target_once_and_the_swipe_every_other_monster_in_reach()
    {
        var target = _f.Still(new Vector2(0.9f, 10f));
        var beside = _f.Still(new Vector2(-0.6f, 10.3f));
        var far = _f.Still(new Vector2(6f, 10f));
        _f.M.Step();

        _f.Attack(target);
        Assert.True(Swipe.Enabled);
        _f.M.Step(3);

        // The target is struck directly and also stands inside the swipe, yet it takes 1 and not
        // 2. The monster behind gets its 1 from the swipe alone.
        Assert.Equal(1f, _f.DamageTo(target));
        Assert.Equal(1f, _f.DamageTo(beside));
        Assert.Equal(0f, _f.DamageTo(far));

        // Leaving and coming back into the same swipe is a new hit, the target's too.
        target.Transform.Position = new Vector3(6f, 13f, 0f);
        _f.M.Step(2);
        target.Transform.Position = new Vector3(0.9f, 10f, 0f);
        _f.M.Step(2);
        Assert.Equal(2f, _f.DamageTo(target));

        _f.M.Seconds(0.3f);
        Assert.False(Swipe.Enabled);
    }

    [Fact]
    public void An_inactive_sword_ignores_attacks_and_another_heros_attack_is_not_its_own()
    {
        var target = _f.Still(new Vector2(0.9f, 10f));
        // A second hero far away with a sword of its own, so both swords can hear the same event.
        var other = _f.M.Hero(position: new Vector3(-30f, 0f, 0f));
        _f.M.Step();
        other.WeaponsComponent!.SelectWeapon(WeaponType.Sword);

        // The attack raised while the sword is out of hand must be lost, not carried out once it
        // is active again.
        _f.Sword.IsActive.Value = false;
        _f.Attack(target);
        _f.Sword.IsActive.Value = true;
        WeaponsFixture.Raise("PerformedAttack", other, target);
        _f.M.Step(2);

        // Only the other hero's own sword answered its attack.
        Assert.Equal(other, Assert.Single(_f.Damage).Attacker);
        Assert.False(Swipe.Enabled);
    }

    [Fact]
    public void A_second_attack_restarts_the_swipe_with_the_new_duration()
    {
        _f.Attack(null);
        _f.M.Seconds(0.15f);
        _f.Sword.Level.Value = 5; // 0.3 s swipe
        _f.Attack(null);
        // By now 0.35 s have passed since the first attack but only 0.2 s since the second, so an
        // open swipe shows that the timer started over. The next 0.15 s take it past its 0.3 s.
        _f.M.Seconds(0.2f);
        Assert.True(Swipe.Enabled);
        _f.M.Seconds(0.15f);
        Assert.False(Swipe.Enabled);
    }

    [Fact]
    public void Each_level_gained_grows_the_blade_and_the_swipe_by_twelve_percent()
    {
        var blade = WeaponsFixture.Model(_f.Sword, "_sword").Transform;
        var scale = blade.LocalScale;
        var radius = Swipe.Radius;

        // Two improvements lead from level 1 to 3, so blade and swipe radius both grow by 1.12
        // twice, about 1.2544 in all.
        _f.Weapons.ImproveWeapon(WeaponType.Sword);
        _f.Weapons.ImproveWeapon(WeaponType.Sword);

        Assert.Equal(3, _f.Sword.Level.Value);
        Assert.Equal(scale.X * 1.12f * 1.12f, blade.LocalScale.X, 4);
        Assert.Equal(scale.Z * 1.12f * 1.12f, blade.LocalScale.Z, 4);
        Assert.Equal(radius * 1.12f * 1.12f, Swipe.Radius, 4);
    }
    [Fact]
    public void A_sword_without_level_entries_is_reported_as_bad_content_when_it_is_made()
    {
        // Adding the component does not throw. The error is kept on the runtime, with the object's
        // name in it so the bad content can be found.
        new SceneObject("BrokenSword").AddComponent<Korvane.Player.Weapons.Sword>();

        var error = _f.Hero.Runtime!.ContentError;
        Assert.NotNull(error);
        Assert.Contains("'BrokenSword' has no _levelParameters entries", error.Message);
    }
}
