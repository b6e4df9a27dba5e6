/*
 * Runs the portal block inside a full main scene and checks what it shows and what it does to a
 * hero standing in it. PortalAt places the block in the running game; the tests then change static
 * state in GameData, step the host and read the portal's children, the adventures window or the
 * energy. xUnit builds the class anew for each test and disposes it afterwards, so no two tests
 * share a host.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Level;
using Korvane.UI;

namespace Korvane.Game.Tests.Round;

/// <summary>The adventures portal on its meadow: chained shut with a countdown, then open with its energy crystals, and the way into the adventures window.</summary>
public sealed class AdventuresPortalTests : IDisposable
{
    private readonly MainSceneHost _main = new();

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// The step after placing gives the new block one frame before the caller looks at it. The
    /// component sits somewhere below the block's root, hence the search through the children.
    /// </summary>
    private AdventuresPortal PortalAt(Vector3 at)
    {
        var block = _main.Game.Runtime.Instantiate(_main.Game.Runtime.Assets.Load<SceneObject>("Summerland/Blocks/Portal02"), at, Quaternion.Identity);
        _main.Step();
        return block.GetComponentInChildren<AdventuresPortal>()!;
    }

    /// <summary>
    /// Keeps the order in which the search returns the animators, so the expected arrays also check
    /// that the crystals go out from the last one: energy 3 gives three true, then two false.
    /// </summary>
    private static bool[] Crystals(AdventuresPortal portal) =>
        [.. portal.Transform.Find("Crystals")!.SceneObject.GetComponentsInChildren<Animator>().Select(static a => a.GetBool(AdventuresPortal.IsActiveParameter))];

    [Fact]
    public void A_new_player_finds_it_chained_with_its_countdown_and_once_open_its_crystals_follow_the_energy()
    {
        var portal = PortalAt(new Vector3(0f, 60f, 0f));
        var collider = portal.GetComponent<Collider>()!;

        Assert.False(collider.Enabled);
        Assert.True(portal.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        Assert.False(portal.Transform.Find("Unlocked")!.SceneObject.ActiveSelf);
        // Up to a second may pass before the text is read, so 09:59 is as good as 10:00.
        Assert.Matches("^00:(10:00|09:59)$", portal.Transform.Find("Locked/Timer")!.SceneObject.GetComponent<WorldText>()!.Text);

        // An unlock time one second in the past ends the countdown, and the portal acts on it in
        // the step that follows.
        GameData.AdventurePortalUnlockTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        _main.Step();
        Assert.True(collider.Enabled);
        Assert.False(portal.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        Assert.True(portal.Transform.Find("Unlocked")!.SceneObject.ActiveSelf);
        Assert.Equal(GameSettings.MaxEnergyCount, (int)GameData.Resources.Energy.Value);
        Assert.Equal([true, true, true, true, true], Crystals(portal));

        // There is no step before the check: the crystals must follow the change of the value
        // itself.
        GameData.Resources.Energy.Value = 3;
        Assert.Equal([true, true, true, false, false], Crystals(portal));
    }

    [Fact]
    public void A_hero_that_stays_in_the_open_portal_gets_the_adventures_window()
    {
        GameData.IsAdventuresPortalLocked = false;
        GameController.Instance.StartRound();
        _main.Step(30);
        var hero = GameController.PlayerCharacter!;
        // The portal goes 4 to the left and 1 below the hero, who is then moved 1 above the
        // portal's origin, so it ends up 4 to the left at its old height.
        var portal = PortalAt(hero.Transform.Position - new Vector3(4f, 1f, 0f));
        hero.Transform.Position = portal.Transform.Position + new Vector3(0f, 1f, 0f);

        // Brackets the delay: still closed after 60 steps, open by 90.
        _main.Step(60);
        Assert.False(WindowsManager.AdventuresWindow.IsShown);
        _main.Step(30);

        Assert.True(WindowsManager.AdventuresWindow.IsShown);
        Assert.True(GameController.IsGamePaused);
    }

    [Fact]
    public void The_automatic_player_with_energy_waits_in_the_portal_and_spends_one_on_a_trip()
    {
        GameData.IsAdventuresPortalLocked = false;
        // Starting from 2 shows that a trip costs exactly one point, leaving 1.
        GameData.Resources.Energy.Value = 2;
        GameController.Instance.StartRound();
        _main.Step(30);
        var hero = GameController.PlayerCharacter!;
        var portal = PortalAt(hero.Transform.Position - new Vector3(4f, 1f, 0f));
        hero.Transform.Position = portal.Transform.Position + new Vector3(0f, 1f, 0f);
        _main.Game.Host.Script = new AutoPlayer(_main.Game.Runtime.ScreenSize);

        Assert.True(_main.Game.Host.RunUntil(() => LevelController.Instance.IsTeleporting, 600), "no trip");
        Assert.Equal(1, (int)GameData.Resources.Energy.Value);
        Assert.False(WindowsManager.AdventuresWindow.IsShown);
        Assert.Empty(_main.Game.Errors);
    }
}
