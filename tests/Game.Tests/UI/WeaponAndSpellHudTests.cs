/*
 * Checks the pieces of the game page that show weapons and spells while a real round is running.
 * The constructor gives the hero a spell, starts the round and opens the game page, and each test
 * then fetches one piece from that page with Hud. The tests change the hero's weapons or spells,
 * or press a button, and compare what the piece shows with the hero's own state.
 */
using System.Numerics;
using Korvane.Game.Tests.Round;
using Korvane.Player.Weapons;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.UI;

/// <summary>The game page's weapon palette, weapon line, spell button and picked-up spells over a real round.</summary>
public sealed class WeaponAndSpellHudTests : IDisposable
{
    private readonly RoundHost _round;

    public WeaponAndSpellHudTests()
    {
        _round = new RoundHost();
        _round.Step(2);
        // The spell's level and selection are set before StartRound, so that the hero enters the
        // round with it. The page is opened after that and given 30 frames to settle.
        GameData.Tower.SetSpellLevel(SpellType.MagicSword, 1);
        GameData.Tower.SelectedSpellType.Value = SpellType.MagicSword;
        _round.Controller.StartRound();
        ScreensManager.OpenScreen(ScreenName.Game, true);
        _round.Step(30);
    }

    public void Dispose() => _round.Dispose();

    private static T Hud<T>() where T : Korvane.Engine.Component =>
        ScreensManager.FindScreen(ScreenName.Game)!.GetComponentInChildren<T>(true)!;

    private WeaponsComponent Weapons => _round.Hero.WeaponsComponent!;

    [Fact]
    public void The_spell_button_shows_the_heros_spell_its_energy_and_casts_on_a_tap()
    {
        var button = Hud<SpellButton>();
        var spell = _round.Hero.ActiveSpell!;
        Assert.Same(spell, button.Spell);
        Assert.True(button.IsVisible);
        var fill = button.SceneObject.Transform.Find("Fill")!.SceneObject.GetComponent<Korvane.Engine.Image>()!;
        var frame = button.SceneObject.Transform.Find("Frame")!.SceneObject;
        Assert.Equal((1f, true), (fill.FillAmount, frame.ActiveSelf));

        button.PerformClick();
        Assert.Equal(1, spell.Activations);
        // One cast takes half of the energy, so the fill drops from 1 to 0.5 and the frame, which
        // marks a full charge, goes off.
        Assert.Equal((0.5f, false), (fill.FillAmount, frame.ActiveSelf));
    }

    [Fact]
    public void A_slot_of_a_weapon_not_owned_is_dim_and_untappable_and_taps_move_the_lock()
    {
        var palette = Hud<WeaponPalette>();
        palette.Show();
        _round.Step();
        var slot = Assert.Single(palette.Slots);
        var sword = (Weapon)slot.Weapon!;
        var label = slot.SceneObject.Transform.Find("Level/Text")!.SceneObject;

        // Level 0 stands for a weapon not owned. The slot follows the level without a frame in
        // between.
        sword.Level.Value = 0;
        Assert.Equal((false, false), (slot.IsInteractive, label.ActiveSelf));
        sword.Level.Value = 2;
        Assert.Equal((true, true), (slot.IsInteractive, label.ActiveSelf));

        // The first tap locks the sword and the second releases it. The sword stays the active
        // weapon both times, so only the lock changes.
        slot.PerformClick();
        Assert.Equal((true, true, WeaponType.Sword), (Weapons.IsWeaponLocked, slot.IsLockMarked, Weapons.ActiveWeapon.Type));
        slot.PerformClick();
        Assert.Equal((false, false, WeaponType.Sword), (Weapons.IsWeaponLocked, slot.IsLockMarked, Weapons.ActiveWeapon.Type));
    }

    [Fact]
    public void The_weapon_line_stays_up_a_full_display_time_after_the_last_selection()
    {
        var line = Hud<WeaponLine>();
        Weapons.SelectWeapon(WeaponType.Sword);
        Assert.Equal(LocalizationText.GetText("weapon_sword_name"), line.SceneObject.Transform.Find("Name")!.SceneObject.GetComponent<Korvane.Engine.Label>()!.Text);
        _round.RunSeconds(2f);
        // Selecting again at 2 seconds restarts the display time. The line is therefore still up
        // at 4 seconds and gone at 5.5, which is 3.5 after the last selection.
        Weapons.SelectWeapon(WeaponType.Sword);
        _round.RunSeconds(2f);
        Assert.True(line.IsVisible && !line.IsHiding);
        _round.RunSeconds(1.5f);
        // A line that has begun to hide counts as gone, so the test does not depend on how long
        // the hiding takes.
        Assert.False(line.IsVisible && !line.IsHiding);
    }

    [Fact]
    public void Picked_up_spells_line_up_on_the_zigzag_and_the_castable_one_stays_off_it()
    {
        var set = Hud<AcquiredSpellsSet>();
        set.Show();
        _round.Step();
        var d = AcquiredSpellsSet.DeltaOffset;
        var l = AcquiredSpellsSet.LeftOffset;
        // 56 * 0.5 * 1.4142135 is half the diagonal of a square with side 56, about 39.598. With
        // the gap of 6 the step is about 45.598, and the left offset is the same without the gap.
        Assert.Equal(6f + 56f * 0.5f * 1.4142135f, d, 3);
        Assert.Equal(d - 6f, l, 3);
        // The pattern repeats after three elements, each group 2d higher, with the middle one
        // raised by a further d. Index 4 is thus the middle of the second group: (l + d, 3d),
        // about (85.196, 136.794).
        Assert.Equal([new(l, 0), new(l + d, d), new(l + 2 * d, 0), new(l, 2 * d), new(l + d, 3 * d), new(l + 2 * d, 2 * d)],
            Enumerable.Range(0, 6).Select(AcquiredSpellsSet.ElementPosition).ToArray(), new Vec2Comparer());

        _round.Hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.Firefly)!);
        _round.Hero.ActivateSpell(SpellsData.GetElementBySpellType(SpellType.Dive)!);
        Assert.Equal(2, set.Elements.Count);
        // Elements keep the order of activation, and the background tells the kinds apart: Firefly
        // has the passive one, Dive the active one.
        Assert.Same(GameSettings.PassiveSpellBackgroundSprite, set.Elements[0].Background!.Sprite);
        Assert.Same(GameSettings.ActiveSpellBackgroundSprite, set.Elements[1].Background!.Sprite);

        // Hiding with true clears the elements within the call, so no frame is stepped before the
        // check.
        set.Hide(true, null);
        Assert.Empty(set.Elements);
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Positions that are nearly equal have no hash in common, so a constant keeps the rule
        /// that equal values must hash alike.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
