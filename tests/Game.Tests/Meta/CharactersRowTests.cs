/*
 * Builds a characters row by hand on a test canvas and checks how it reuses its items and reveals
 * them over time. Row assembles the strip, its scrolling content and the settings that the row
 * component needs, and the tests then fill it with parts of the characters list. Both tests switch
 * the row off and on between two fillings, so the second one meets items that already exist. Time
 * passes only through stepped frames of the main scene.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.UI.Screens;

namespace Korvane.Game.Tests.Meta;

/// <summary>The characters row: items reused between fillings, popping in one by one, then one slow scroll across.</summary>
public sealed class CharactersRowTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// The fields are set by name on the finished component, so a renamed field has to be changed
    /// here as well. The caller chooses the display delay; the rest is the same for the tests.
    /// </summary>
    private CharactersRow Row(float delay)
    {
        var canvas = UiFixture.Canvas();
        var strip = RectTransform.Create("Strip", RectTransform.Of(canvas.SceneObject));
        strip.SizeDelta = new System.Numerics.Vector2(300, 140);
        var content = RectTransform.Create("Content", strip);
        content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The content grows with its items' preferred width, while the strip stays 300 wide and
        // scrolls over it sideways only.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        var row = strip.SceneObject.AddComponent<CharactersRow>();
        UiFixture.SetData(row, "_characterTemplate", _main.Game.Runtime.Assets.Load<SceneObject>("UI/Characters/CharacterRowItem").GetComponent<CharacterRowItem>());
        UiFixture.SetData(row, "_content", content);
        UiFixture.SetData(row, "_scrollRect", scroll);
        UiFixture.SetData(row, "_characterDisplayDelay", delay);
        UiFixture.SetData(row, "_autoScrollTimeOffset", 100f);
        return row;
    }

    [Fact]
    public void A_smaller_filling_reuses_the_first_items_and_leaves_the_rest_inactive()
    {
        var row = Row(0.2f);
        row.SetCharacters(GameSettings.CharactersList.Take(5));
        row.SceneObject.SetActive(false);
        row.SceneObject.SetActive(true);

        row.SetCharacters(GameSettings.CharactersList.Take(3));

        // Items holds the whole pool and not what is shown: after fillings of 5 and then 3 there
        // are still five items, two of them inactive.
        Assert.Equal(5, row.Items.Count);
        Assert.All(row.Items.Take(3), i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.All(row.Items.Skip(3), i => Assert.False(i.SceneObject.ActiveSelf));
        // The knight is every player's; the others are new to a fresh player.
        Assert.False(row.Items[0].Transform.Find("Card/New")!.SceneObject.ActiveSelf);
        Assert.True(row.Items[1].Transform.Find("Card/New")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Items_pop_in_at_each_display_delay_at_most_one_a_frame()
    {
        var row = Row(0.2f);
        row.SetCharacters(GameSettings.CharactersList.Take(4));
        row.SceneObject.SetActive(false);
        row.SceneObject.SetActive(true);
        row.SetCharacters(GameSettings.CharactersList.Take(4));

        // Looks at the animated content and not the item, since an item is active as soon as it is
        // filled and its content pops in later.
        int Shown() => row.Items.Count(i => i.AnimatedContent!.ActiveSelf);
        // The first item does not wait for the delay.
        _main.Step(2);
        Assert.Equal(1, Shown());
        // 0.2 s is twelve frames at 60 a second.
        _main.Step(12);
        Assert.Equal(2, Shown());
        _main.Step(12);
        Assert.Equal(3, Shown());
        // The last item needs 12 frames more; the spare ones show that the count stops at four.
        _main.Step(40);
        Assert.Equal(4, Shown());
    }
}
