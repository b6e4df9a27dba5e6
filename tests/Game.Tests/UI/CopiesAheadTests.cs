/*
 * Checks that pages and windows filled from template copies made ahead come out identical to ones
 * that copy their rows on the visit. Each scenario method starts its own main scene and runs
 * either with copying ahead or with its delay set to int.MaxValue, then returns what was built
 * together with the number of copies kept before and after. Both runs step the same frames at the
 * same screen size, so their results can be compared directly. Describe turns an object tree into
 * text for that comparison, and KeptFor asks the runtime how many copies are left for an owner's
 * templates.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.UI;

/// <summary>Pages and windows whose rows were copied ahead, first visited after that, against ones built on their visit.</summary>
public sealed partial class CopiesAheadTests
{
    // Past the delay before the rows are copied and the frames that copy them.
    private const int FramesToCopy = 600;

    /// <summary>
    /// Each name is parsed as a ScreenName, except Followers, which Visit maps to the follower
    /// window.
    /// </summary>
    public static TheoryData<string> Pages => ["Tower", "Characters", "DailyRewards", "Shop", "Followers"];

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_first_shown_from_copies_made_ahead_is_the_page_built_on_its_visit(string page)
    {
        var built = Visit(page, copiesAhead: false);
        var ahead = Visit(page, copiesAhead: true);

        Assert.Equal(built.Tree, ahead.Tree);
        // Shows that the delay really kept copying off in the first run; otherwise both runs would
        // take the same path and the equal trees would prove nothing.
        Assert.Equal(0, built.KeptBefore);
        Assert.True(ahead.KeptBefore > 0, "nothing was copied ahead");
        // Every copy made ahead went into the page: none is left behind.
        Assert.Equal(0, ahead.KeptAfter);
    }

    [Fact]
    public void A_page_visited_before_its_rows_are_copied_gets_none_made_for_it()
    {
        using var main = new MainSceneHost(sessions: 8);
        // Opened before any frame is stepped, so the visit comes ahead of the copying. The
        // characters page, which is not visited, serves as the control that copying did run.
        ScreensManager.OpenScreen(ScreenName.Tower, true);
        main.Step(FramesToCopy);
        var page = (ICopiesTemplates)ScreensManager.FindScreen(ScreenName.Tower)!;
        Assert.Equal(0, KeptFor(main, page));
        Assert.True(KeptFor(main, (ICopiesTemplates)ScreensManager.FindScreen(ScreenName.Characters)!) > 0);
    }

    [Fact]
    public void A_pack_offered_after_the_shops_visit_takes_the_card_copied_ahead_for_it_and_is_the_card_built_then()
    {
        var built = OfferAfterShopVisit(copiesAhead: false);
        var ahead = OfferAfterShopVisit(copiesAhead: true);

        Assert.Equal(built.Tree, ahead.Tree);
        // Without this, two carousels that both failed to show the offer would also compare equal.
        Assert.Contains("limited_time_offer on", ahead.Tree);
        Assert.Equal((0, 0), (built.KeptBefore, built.KeptAfter));
        // One copy was waiting for the card before the offer, and none is left once the card is
        // shown.
        Assert.Equal((1, 0), (ahead.KeptBefore, ahead.KeptAfter));
    }

    [Fact]
    public void The_characters_pages_first_previews_take_each_heros_weapons_own_parts_and_companions_from_copies_made_ahead_as_new_copies_would()
    {
        var built = PreviewEveryHero(copiesAhead: false);
        var ahead = PreviewEveryHero(copiesAhead: true);

        // Compares a state dump of the previewed hero for every tile, in tile order, so a part or
        // weapon that differs on any hero fails here.
        Assert.Equal(built.Heroes, ahead.Heroes);
        Assert.Empty(built.FromAhead);
        // Every weapon a preview made came from a copy made ahead, and every copy was taken: the shared
        // sword and the hero on the stand's own are handed on, the upgraded one is the stored level's.
        Assert.Equal(ahead.Made, ahead.FromAhead);
        Assert.Contains("GhostRockets", ahead.Made);
        Assert.DoesNotContain("Rockets", ahead.Made);
        Assert.DoesNotContain("Sword", ahead.Made);
        Assert.Equal(0, ahead.KeptAfter);
        // The heroes' own parts (the rank badge, companions, auras) are the copies made ahead too.
        Assert.Equal(0, built.PartsFromAhead);
        Assert.Equal(ahead.Parts, ahead.PartsFromAhead);
        // Equal counts would also hold at zero for both, so a minimum is required; the companions
        // below get the same guard.
        Assert.True(ahead.Parts > 5, "no hero has parts of its own");
        // And the companions their armors bring (a cloud, a crown, a coin, ...).
        Assert.Equal(0, built.CompanionsFromAhead);
        Assert.Equal(ahead.Companions, ahead.CompanionsFromAhead);
        Assert.True(ahead.Companions >= 6, "the armors brought no companions");
    }

    [Fact]
    public void A_chest_window_first_shown_fills_its_row_from_copies_made_ahead_as_it_would_with_new_ones()
    {
        var built = ShowChest(copiesAhead: false);
        var ahead = ShowChest(copiesAhead: true);

        Assert.Equal(built.Tree, ahead.Tree);
        Assert.Equal((0, 0), (built.KeptBefore, built.KeptAfter));
        // As many as the most characters a chest shows (two), all taken by the first such chest.
        Assert.Equal((2, 0), (ahead.KeptBefore, ahead.KeptAfter));
    }

    /// <summary>
    /// Opens the chest window for a common chest and returns its tree, with the copies of its row's
    /// templates counted before and after.
    /// </summary>
    private static (string Tree, int KeptBefore, int KeptAfter) ShowChest(bool copiesAhead)
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(1280, 720);
        // A delay of int.MaxValue frames cannot run out within the 600 stepped below, so nothing
        // is copied ahead in this run.
        if (!copiesAhead)
            UiFixture.SetData(main.Game.Runtime.FindFirst<ScreensManager>()!, "_copiesAheadDelayFrames", int.MaxValue);
        main.Step(FramesToCopy);
        var window = WindowsManager.ChestWindow;
        var rows = new List<SceneObject>();
        window.CharactersRow!.AddTemplatesCopiedInUse(rows);
        // The same template may be listed more than once, and without Distinct its copies would be
        // added up again for each entry.
        var kept = rows.Distinct().Sum(main.Game.Runtime.CopiesAheadOf);
        window.DisplayOccupiedState(Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Common)!, null, null);
        main.Step(60);
        var tree = new StringBuilder();
        Describe(window.SceneObject, "", tree);
        Assert.Empty(main.Game.Errors);
        return (tree.ToString(), kept, rows.Distinct().Sum(main.Game.Runtime.CopiesAheadOf));
    }

    /// <summary>
    /// Previews every tile of the characters page in turn and sorts what each preview brings into
    /// weapons, own parts and companions. Each is looked up in the set of objects the runtime
    /// announced as copied ahead, which tells a reused copy from a new one.
    /// </summary>
    private static (List<string> Heroes, List<string> Made, List<string> FromAhead, int KeptAfter, int Parts, int PartsFromAhead, int Companions, int CompanionsFromAhead) PreviewEveryHero(bool copiesAhead)
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(1280, 720);
        // Its upgraded slot holds another weapon than its basic one.
        GameData.Characters.Unlock("santa_armor");
        GameData.Characters.SetCharacterLevel("santa_armor", 3);
        if (!copiesAhead)
            UiFixture.SetData(main.Game.Runtime.FindFirst<ScreensManager>()!, "_copiesAheadDelayFrames", int.MaxValue);
        var copies = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        // Must be subscribed before the frames below are stepped, because the copies are announced
        // while those frames run. The set compares by reference, so only the very same object
        // counts as a match.
        main.Game.Runtime.CopiedAhead += c => copies.Add(c);
        main.Step(FramesToCopy);
        var page = (CharactersScreen)ScreensManager.FindScreen(ScreenName.Characters)!;
        var weapons = new List<SceneObject>();
        page.AddTemplatesCopiedInUse(weapons);
        ScreensManager.OpenScreen(page, true);
        main.Step(30);
        // Starts with the weapons the hero holds once the page is open, so only weapons that a
        // later preview brings in are counted.
        var held = new HashSet<SceneObject>(GameController.PlayerCharacter!.WeaponsComponent!.Select(w => w.SceneObject), ReferenceEqualityComparer.Instance);
        var heroes = new List<string>();
        var made = new List<string>();
        var fromAhead = new List<string>();
        var parts = 0;
        var partsFromAhead = 0;
        var companions = 0;
        var companionsFromAhead = 0;
        foreach (var tile in page.Items)
        {
            page.UpdateSelection(tile);
            main.Step(2);
            var hero = GameController.PlayerCharacter!;
            heroes.Add(StateDump.Of(hero.SceneObject));
            // At any depth: the gladiator's cup sits on its look, which is kept.
            var own = new List<SceneObject>();
            // Lists parts of the tile's template, not of the hero on the stand, which is why each
            // one is mapped to the hero by Counterpart before the lookup.
            Runtime.AddRefitCopies(tile.Character!.SceneObject, own);
            foreach (var part in own)
                if (tile.Character.Id != GameSettings.CharacterIds.DefaultKnight)
                {
                    // The default knight is left out because its parts are kept on the stand and
                    // not copied for the preview.
                    parts++;
                    if (copies.Contains(Counterpart(hero.Transform, tile.Character.Transform, part.Transform)))
                        partsFromAhead++;
                }
            // Inactive objects are searched too. A companion that the hero's armor does not bring
            // is null and is skipped, so both counters see only those present.
            if (hero.GetComponentInChildren<EffectController>(includeInactive: true) is { } effects)
                foreach (var companion in new Component?[] { effects.NewBlackCloud, effects.NewCrown, effects.NewBless, effects.NewHeart, effects.NewTowerGuard, effects.NewPiggyCoin })
                    if (companion is not null)
                    {
                        companions++;
                        if (copies.Contains(companion.SceneObject))
                            companionsFromAhead++;
                    }
            // Adding to the held set fails for a weapon seen before, so one handed on from hero to
            // hero is counted once at most, and the knight's own from before the previews not at
            // all.
            foreach (var weapon in hero.WeaponsComponent!)
                if (held.Add(weapon.SceneObject))
                {
                    made.Add(weapon.SceneObject.Origin!.Name);
                    if (copies.Contains(weapon.SceneObject))
                        fromAhead.Add(weapon.SceneObject.Origin!.Name);
                }
        }
        Assert.Empty(main.Game.Errors);
        // The page closes: the stand shows the selected hero again, the knight, whose parts are all kept.
        ScreensManager.OpenScreen(ScreenName.Start, true);
        main.Step(30);
        // The leftovers are counted after the page has closed and the knight is back, so weapons
        // taken during any preview no longer count as kept.
        return (heroes, made, fromAhead, weapons.Distinct().Sum(main.Game.Runtime.CopiesAheadOf), parts, partsFromAhead, companions, companionsFromAhead);
    }

    // The hero's object at the template part's place.
    private static SceneObject Counterpart(Transform hero, Transform template, Transform part) =>
        part == template ? hero.SceneObject : Counterpart(hero, template, part.Parent!).Transform.GetChild(part.SiblingIndex).SceneObject;

    /// <summary>
    /// Visits the shop while no pack is offered, then triggers an offer and returns the carousel's
    /// tree with the copies counted around it.
    /// </summary>
    private static (string Tree, int KeptBefore, int KeptAfter) OfferAfterShopVisit(bool copiesAhead)
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(1280, 720);
        if (!copiesAhead)
            UiFixture.SetData(main.Game.Runtime.FindFirst<ScreensManager>()!, "_copiesAheadDelayFrames", int.MaxValue);
        // A pack active from the start would put a card into the visit itself, and the late offer
        // would not be tested.
        Assert.Null(PremiumPackManager.ActivePremiumPackDescription);
        main.Step(FramesToCopy);
        var shop = ScreensManager.FindScreen(ScreenName.Shop)!;
        ScreensManager.OpenScreen(shop, true);
        main.Step(60);
        var carousel = shop.GetComponentInChildren<ShopPremiumPacksList>()!;
        Assert.Empty(carousel.Cards);
        // Counted after the visit, unlike in Visit, so the copy must have outlived a visit that
        // had no card to fill.
        var kept = KeptFor(main, carousel);
        // The sequence begins with the second locked chest.
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, 1);
        // The gathered count was set to 1 just above, so this chest is the second one.
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        main.Step(60);
        var tree = new StringBuilder();
        Describe(carousel.SceneObject, "", tree);
        return (tree.ToString(), kept, KeptFor(main, carousel));
    }

    /// <summary>
    /// Shows one page or window for the first time and returns its tree with the copies kept for it
    /// just before opening and 60 frames after.
    /// </summary>
    private static (string Tree, int KeptBefore, int KeptAfter) Visit(string page, bool copiesAhead)
    {
        using var main = new MainSceneHost(sessions: 8);
        main.Game.Runtime.ScreenSize = new System.Numerics.Vector2(1280, 720);
        // Built on its visit: nothing is copied ahead, and the page is visited as late.
        if (!copiesAhead)
            UiFixture.SetData(main.Game.Runtime.FindFirst<ScreensManager>()!, "_copiesAheadDelayFrames", int.MaxValue);
        main.Step(FramesToCopy);
        Behaviour target = page == "Followers" ? WindowsManager.FollowerWindow : ScreensManager.FindScreen(Enum.Parse<ScreenName>(page))!;
        var kept = KeptFor(main, (ICopiesTemplates)target);
        if (target is Korvane.UI.Screens.Screen screen)
            ScreensManager.OpenScreen(screen, true);
        else
            ((Window)target).Show();
        main.Step(60);
        var tree = new StringBuilder();
        Describe(target.SceneObject, "", tree);
        return (tree.ToString(), kept, KeptFor(main, (ICopiesTemplates)target));
    }

    /// <summary>
    /// Owners may name a template repeatedly, so the list is made distinct before the runtime's
    /// counts are summed.
    /// </summary>
    private static int KeptFor(MainSceneHost main, ICopiesTemplates owner)
    {
        var templates = new List<SceneObject>();
        owner.AddCopiedTemplates(templates);
        return templates.Distinct().Sum(main.Game.Runtime.CopiesAheadOf);
    }

    /// <summary>
    /// Writes one line per object, depth first, with a space of indent for each level. Children
    /// follow in sibling order, so a row in the wrong place changes the text just as a missing one
    /// does. Numbers are formatted with the invariant culture, and local positions and sizes are
    /// rounded to one decimal.
    /// </summary>
    private static void Describe(SceneObject o, string indent, StringBuilder into)
    {
        into.Append(indent).Append(o.Name).Append(o.ActiveSelf ? " on" : " off");
        if (o.GetComponent<RectTransform>() is { } rect)
            into.Append(FormattableString.Invariant($" {rect.AnchoredPosition.X:0.#},{rect.AnchoredPosition.Y:0.#} {rect.Rect.Width:0.#}x{rect.Rect.Height:0.#} at {rect.WorldRect}"));
        foreach (var c in o.Components)
        {
            into.Append(' ').Append(c.GetType().Name);
            // A component switched off is marked, so two trees with the same components but
            // different enabled states do not match.
            if (c is Behaviour b && !b.Enabled)
                into.Append("(off)");
            // Countdowns read the wall clock, which two runs never share.
            if (c is Label label)
                into.Append(" \"").Append(Clock().Replace(label.Text, "time")).Append('"');
            if (c is Image image)
                into.Append(' ').Append(image.Sprite?.Name);
            if (c is Graphic graphic)
                into.Append(FormattableString.Invariant($" {graphic.Color}"));
        }
        into.AppendLine();
        foreach (var child in o.Transform.Children)
            Describe(child.SceneObject, indent + " ", into);
    }

    /// <summary>
    /// Matches two or three whole numbers joined by colons, with at most one space on either side
    /// and an optional minus sign. For example "01 : 02 : 03" and "5:-07" each become the word
    /// time, while "40/100" stays as it is.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"-?\d+ ?: ?-?\d+( ?: ?-?\d+)?")]
    private static partial System.Text.RegularExpressions.Regex Clock();
}
