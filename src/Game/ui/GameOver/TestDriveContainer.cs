/*
 * Decides whether test drives can be offered and hands each button a different locked character.
 * IsAvailable runs its cheap checks first and draws only if they all pass, so each successful
 * query draws again and may change the characters on the buttons.
 */
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI;

/// <summary>The game-over offer to try locked characters for a few rounds after a video, one button per character drawn.</summary>
public class TestDriveContainer : DisplayableComponent
{
    [Data] private TestDriveButton[] _testDriveButtons = [];

    public IReadOnlyList<TestDriveButton> Buttons => _testDriveButtons;

    /// <summary>Asking also fills the buttons.</summary>
    public bool IsAvailable =>
        GameSettings.NextTestDriveTime < UnbiasedTime.UtcNow
        && GameData.Characters.Collected.Count() > 1
        && AdManager.IsRewardedVideoAdReady
        && SetupCharacters();

    /// <summary>
    /// Draws without repeats by removing each pick from the candidates. With two locked characters
    /// and three buttons, two are shown, the third is hidden and the result is true; with none
    /// locked it is false.
    /// </summary>
    public bool SetupCharacters()
    {
        var candidates = new List<string>();
        foreach (var c in GameSettings.TestDriveHelmets)
            if (!CharacterLookup.IsUnlocked(c.Id))
                candidates.Add(c.Id);
        var drawn = 0;
        foreach (var button in _testDriveButtons)
        {
            if (candidates.Count == 0)
            {
                button.Hide(true, null);
                continue;
            }
            var index = GameRandom.Range(0, candidates.Count);
            button.CharacterId = candidates[index];
            candidates.RemoveAt(index);
            button.Show();
            drawn++;
        }
        return drawn > 0;
    }
}
