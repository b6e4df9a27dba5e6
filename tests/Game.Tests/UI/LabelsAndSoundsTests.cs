/*
 * Checks how keyed labels are translated and filled with values, and when the interface's sounds
 * play and how loud. Label tests build a label whose own text is the key, then assign
 * LocalizationText.Language and read the result at once, as the change reaches live labels inside
 * the assignment. Sound tests load the audio prefab first and use UiAudioManager.Instance after
 * it. They then set the sound setting or the round flag, and check whether a source plays or what
 * its volume is.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.UI;

namespace Korvane.Game.Tests.UI;

/// <summary>Keyed labels in every direction, and the interface's sounds and their volume.</summary>
public sealed class LabelsAndSoundsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A value with digits is turned round after formatting: "50%" becomes "05%", and 7 under D2
    /// becomes "07" and then "70". A value without digits, like "abc", stays as it is. The second
    /// value is 7 in each case, which only "{1}" makes use of.
    /// </summary>
    [Theory]
    [InlineData("Bonus {0}", "50%", "Bonus 05%")]
    [InlineData("Hello {0}", "abc", "Hello abc")]
    [InlineData("{1} then {0}", "x", "7 then x")]
    [InlineData("Round {0:D2}", 7, "Round 70")]
    [InlineData("Open {brace} {0}", "a", "Open {brace} a")]
    public void Arabic_substitutes_each_placeholder_alone_and_turns_values_with_digits_around(string text, object first, string expected)
    {
        Assert.Equal(expected, TextLocalizator.FormatRightToLeft(text, [first, 7]));
    }

    [Fact]
    public void A_placeholder_without_an_index_is_reported_and_left_in_place()
    {
        Assert.Equal("a {x} b", TextLocalizator.FormatRightToLeft("a {x} b", []));
        Assert.Contains(TextLocalizator.ParseIndexError, _game.Errors);
    }

    private Label Label(string text)
    {
        var o = new SceneObject("Label");
        // The object stays inactive while it is put together, so the localizer does not start
        // before the label holds its key.
        o.SetActive(false);
        var label = o.AddComponent<Label>();
        label.Text = text;
        o.AddComponent<TextLocalizator>();
        o.SetActive(true);
        return label;
    }

    // A number given alone (written into the label) shows and follows the language as the same given in a list.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_keyed_by_its_own_text_follows_the_language_and_its_parameters(bool oneNumber)
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        var title = Label("GameOverTitle");
        var best = Label("BestScore");
        var gone = Label("GameOverTitle");
        var localizer = best.GetComponent<TextLocalizator>()!;
        if (oneNumber)
            localizer.SetParam(42);
        else
            localizer.SetParams(42);
        Assert.Equal("GAME OVER", title.Text);
        Assert.Equal("Best: 42", best.Text);
        // The step after Destroy lets the removal take effect before the language changes.
        _game.Runtime.Destroy(gone.SceneObject);
        _game.Step();

        LocalizationText.Language.Value = SystemLanguage.ChineseSimplified;
        // A destroyed label's localizer follows the language no more.
        Assert.Equal("GAME OVER", gone.Text);
        // The Chinese texts replace the English ones without a step. Since the label's text is
        // overwritten, the localizer must have kept the key and the 42 itself.
        Assert.Equal("游戏结束", title.Text);
        Assert.Equal("最高分：42", best.Text);
        Assert.False(best.RightToLeft);

        LocalizationText.Language.Value = SystemLanguage.Arabic;
        Assert.True(title.RightToLeft);
        Assert.True(best.RightToLeft);
        // No Arabic texts are authored yet: a key without a text shows itself.
        Assert.Equal("BestScore", best.Text);

        LocalizationText.Language.Value = SystemLanguage.English;
        Assert.False(best.RightToLeft);
        Assert.Equal("Best: 42", best.Text);

        // The last given wins, whichever way it was given.
        if (oneNumber)
            localizer.SetParams(7);
        else
            localizer.SetParam(7);
        // The switch makes the label be written anew, which would bring back 42 if the older value
        // had been kept beside the new one.
        LocalizationText.Language.Value = SystemLanguage.ChineseSimplified;
        Assert.Equal("最高分：7", best.Text);
    }

    private UiAudioManager Audio()
    {
        var canvas = new SceneObject("Holder").Transform;
        // The manager is created by placing its prefab, so Instance is read only after this.
        _game.Runtime.Instantiate(_game.Runtime.Assets.Load<SceneObject>("UI/UiAudio"), canvas);
        return UiAudioManager.Instance;
    }

    [Fact]
    public void With_sounds_off_nothing_plays()
    {
        var audio = Audio();
        GameData.Settings.IsSoundsTurnedOff = true;
        // A second source is needed for the static methods, which play on the source they are
        // given and not on the manager's own.
        var other = new SceneObject("Other").AddComponent<AudioSource>();

        audio.PlayButtonClick();
        audio.PlayWindowAppear();
        audio.PlayCollectCurrency();
        UiAudioManager.PlayOneShot(other, UiAudioManager.HeroJumpSounds[0]);
        UiAudioManager.PlayRandomSound(other, UiAudioManager.HeroJumpSounds);

        Assert.False(audio.Source!.IsPlaying);
        Assert.False(other.IsPlaying);
        // An empty list has nothing to pick from. There is no assert because returning without an
        // exception is the check.
        UiAudioManager.PlayRandomSound(other, []);
    }

    [Fact]
    public void Coins_in_a_round_play_quieter_until_a_second_after_the_last_one()
    {
        var audio = Audio();
        var baseVolume = audio.Source!.Volume;
        GameController.isGameStarted = true;

        audio.PlayCollectCurrency();
        _game.Host.RunSeconds(0.3f);
        audio.PlayCollectCurrency();
        // The volume is 0.4 of the base after two sounds, not 0.16, so the factor is not applied
        // again to a volume already lowered.
        Assert.Equal(baseVolume * 0.4f, audio.Source.Volume, 4);
        // Now 1.2 s after the first sound but only 0.9 s after the second: still quiet, so the
        // second restarted the wait. The next 0.2 s make it 1.1 s and bring the full volume back.
        _game.Host.RunSeconds(0.9f);
        Assert.Equal(baseVolume * 0.4f, audio.Source.Volume, 4);
        _game.Host.RunSeconds(0.2f);
        Assert.Equal(baseVolume, audio.Source.Volume, 4);

        // Outside a round the same sound plays at full volume.
        GameController.isGameStarted = false;
        audio.PlayCollectCurrency();
        Assert.Equal(baseVolume, audio.Source.Volume, 4);
    }

    [Fact]
    public void Switching_sounds_off_and_on_mutes_and_restores_the_source()
    {
        var audio = Audio();
        var baseVolume = audio.Source!.Volume;

        GameData.Settings.IsSoundsTurnedOff = true;
        audio.UpdateState();
        Assert.Equal(0f, audio.Source.Volume);
        GameData.Settings.IsSoundsTurnedOff = false;
        // The source's volume is 0 at this point, so the base volume must have been kept elsewhere
        // to come back exactly.
        audio.UpdateState();

        Assert.Equal(baseVolume, audio.Source.Volume);
    }
}
