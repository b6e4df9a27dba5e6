using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>What follows the first-run level: the next follower's intro, or the start page when no island shows one.</summary>
public sealed class FirstRunEndTests
{
    [Theory]
    [InlineData(true, ScreenName.Intro)]
    [InlineData(false, ScreenName.Start)]
    public void The_finish_opens_the_follower_intro_or_else_the_start_page(bool introIsland, ScreenName expected)
    {
        using var main = new MainSceneHost(tutorialComplete: false);
        // The next kind to meet, with or without a block to show it in.
        FollowersData.Override[FollowerType.Princess] = new FollowerData
        {
            FollowerType = FollowerType.Princess,
            ObtainingType = FollowerObtainingType.StrictPhase,
            IntroBlock = new IntroLevelBlockReference(introIsland ? "Summerland/Blocks/IntroIsland" : ""),
        };
        // The first-run chest hands over the sword: the weapon palette shows from then on.
        var palette = main.Game.Runtime.FindFirst<WeaponPalette>(includeInactive: true)!;
        Assert.False(palette.SceneObject.ActiveSelf);
        main.Game.Runtime.FindFirst<Korvane.Level.Chests.WeaponChest>()!.Open(false);
        Assert.True(palette.SceneObject.ActiveSelf);

        GameController.FinishInitialTutorial();

        Assert.True(main.Game.Host.RunUntil(() => ScreensManager.CurrentScreen?.ScreenName == expected, 300));
        Assert.Equal(0, GameController.Instance.IntroBlock);
    }
}
