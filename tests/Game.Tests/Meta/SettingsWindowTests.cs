/*
 * Drives the settings window inside a running main scene and checks what its controls do to the
 * settings, the audio sources, the texts and the pause state. Each test opens the window through
 * Open, finds controls by type and scene object name with Item, taps them and steps the scene
 * where a result needs time to arrive. xUnit creates a new instance for each test case, so every
 * case gets its own MainSceneHost and disposes it afterwards. The windows, settings and language
 * are reached through static members, so they are read only once that host exists.
 */
using Assets.Scripts.Game;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The settings window: its switches store and apply their settings, the language redraws the pages, closing resumes the game.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 5);

    public void Dispose() => _main.Dispose();

    private static SettingsWindow Window => WindowsManager.SettingsWindow;

    /// <summary>
    /// The component type and the name must match together, and Single throws when there is no
    /// match or more than one, so two controls of one type may not share a name in this window.
    /// </summary>
    private static T Item<T>(string name) where T : Component =>
        Window.GetComponentsInChildren<T>(true).Single(c => c.SceneObject.Name == name);

    private void Open()
    {
        Window.Show();
        _main.Step(30);
    }

    public static TheoryData<string> Switches => ["Sound", "Music", "Haptics"];

    /// <summary>
    /// The settings hold the off state, the reverse of the switch's State. Any name other than
    /// Sound and Music falls through to haptics, so a new entry in Switches needs its own arm here
    /// and in the key lookup of the test below.
    /// </summary>
    private static bool IsOff(string name) => name switch
    {
        "Sound" => GameData.Settings.IsSoundsTurnedOff,
        "Music" => GameData.Settings.IsMusicTurnedOff,
        _ => GameData.Settings.IsHapticFeedbackTurnedOff,
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_tap_on_a_switch_stores_its_setting_at_once_and_the_next_opening_shows_it(string name)
    {
        Open();
        var toggle = Item<ToggleComponent>(name);
        Assert.True(toggle.State.Value);

        UiFixture.Tap(_main.Game, toggle);
        // No step comes between the tap and this check, so the setting has to change during the
        // tap and not when the window closes.
        Assert.True(IsOff(name));
        Window.OnCloseClick(null);
        _main.Step(30);
        // The music flag is kept under "Mute" and not under its property's name, so the keys are
        // spelled out case by case.
        Assert.True(PrefsStore.HasKey(name switch { "Sound" => "IsSoundsTurnedOff", "Music" => "Mute", _ => "IsHapticFeedbackTurnedOff" }));

        Open();
        // The toggle found during the first opening is used again, which relies on closing the
        // window keeping its objects.
        Assert.False(toggle.State.Value);
        UiFixture.Tap(_main.Game, toggle);
        Assert.False(IsOff(name));
    }

    [Fact]
    public void Sounds_off_mutes_the_interface_and_objects_switched_off_at_that_moment_and_music_off_mutes_every_track()
    {
        var sleeping = new SceneObject("Sleeping");
        var source = sleeping.AddComponent<AudioSource>();
        // A volume other than 1 shows at the end that unmuting brings back the source's own level
        // and not full volume.
        source.Volume = 0.8f;
        sleeping.AddComponent<SoundSilentModeHelper>();
        sleeping.SetActive(false);
        Open();

        UiFixture.Tap(_main.Game, Item<ToggleComponent>("Sound"));
        UiFixture.Tap(_main.Game, Item<ToggleComponent>("Music"));
        _main.Step();

        Assert.Equal(0f, source.Volume);
        Assert.Equal(0f, UiAudioManager.Instance.Source!.Volume);
        Assert.All(MusicScript.Instance.GetComponentsInChildren<AudioSource>(true), s => Assert.Equal(0f, s.Volume));

        UiFixture.Tap(_main.Game, Item<ToggleComponent>("Sound"));
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void Opening_and_closing_changes_no_setting_and_the_hidden_items_stay_hidden()
    {
        // Music starts off, so opening the window has to move its switch to off. If that were
        // taken for a tap, the setting would be written back or flipped.
        GameData.Settings.IsMusicTurnedOff = true;
        Open();
        Window.OnCloseClick(null);
        _main.Step(30);

        Assert.True(GameData.Settings.IsMusicTurnedOff);
        Assert.False(GameData.Settings.IsSoundsTurnedOff);
        // A missing key proves that nothing was written, which the default value alone could not
        // show.
        Assert.False(PrefsStore.HasKey("IsSoundsTurnedOff"));
        foreach (var hidden in new[] { "Blood", "Orientation", "SaveProgress", "Login", "Logout", "Hotline" })
            Assert.False(Window.Transform.Find("Panel/" + hidden)!.SceneObject.ActiveSelf, hidden);
        foreach (var shown in new[] { "Sound", "Music", "Haptics", "Language", "Credits", "Privacy", "Services", "RateUs" })
            Assert.True(Window.Transform.Find("Panel/" + shown)!.SceneObject.ActiveSelf, shown);
    }

    [Fact]
    public void Closing_while_the_adventures_window_is_open_leaves_the_game_paused()
    {
        WindowsManager.AdventuresWindow.Show();
        Open();
        // Both the flag and the time scale are set to paused after opening, so a close that
        // resumed the game would change them visibly.
        GameController.IsGamePaused = true;
        _main.Game.Runtime.Clock.TimeScale = 0f;

        Window.OnCloseClick(null);
        _main.Step(30);

        Assert.True(GameController.IsGamePaused);
        Assert.Equal(0f, _main.Game.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_language_button_opens_the_language_window_and_a_language_there_redraws_the_open_pages()
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        Open();
        // Only labels that show the bare translation of their key are kept. A label with other
        // text added would fail the last comparison even if it had been redrawn correctly.
        var labels = ScreensManager.CurrentScreen!.GetComponentsInChildren<TextLocalizator>(true)
            .Where(t => t.TextComponent is { Text.Length: > 0 } && t.TextComponent.Text == LocalizationText.GetText(t.LocalizationKey))
            .ToDictionary(t => t, t => t.TextComponent!.Text);
        // Assert.All passes on an empty collection, so this check keeps the final one from
        // succeeding with no labels at all.
        Assert.NotEmpty(labels);
        var title = Window.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("Settings", title.Text);

        UiFixture.Tap(_main.Game, Item<ButtonComponent>("Language"));
        _main.Step(30);
        Assert.True(WindowsManager.LanguageWindow.IsShown);
        UiFixture.Tap(_main.Game, WindowsManager.LanguageWindow.GetComponentsInChildren<ButtonComponent>(true).Single(b => b.SceneObject.Name == "ChineseSimplified"));
        _main.Step();

        Assert.Equal(SystemLanguage.ChineseSimplified, LocalizationText.Language.Value);
        Assert.Equal("设置", title.Text);
        Assert.All(labels.Keys, t => Assert.Equal(LocalizationText.GetText(t.LocalizationKey), t.TextComponent!.Text));
    }

    [Fact]
    public void A_button_name_that_is_no_language_leaves_the_language_as_it_was()
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        Assert.False(LanguageWindow.Choose("Klingon"));
        Assert.Equal(SystemLanguage.English, LocalizationText.Language.Value);
    }

    [Theory]
    [InlineData("Privacy", "https://publisher.korvane.example/privacy")]
    [InlineData("Services", "https://publisher.korvane.example/terms")]
    public void The_link_buttons_open_the_publisher_pages(string button, string address)
    {
        var opened = new List<Uri>();
        // The opener is static and outlives the test, so it is put back in the finally block even
        // when a tap or lookup throws.
        var before = Links.Opener;
        Links.Opener = opened.Add;
        try
        {
            Open();
            UiFixture.Tap(_main.Game, Item<ButtonComponent>(button));
        }
        finally
        {
            Links.Opener = before;
        }
        // Comparing the whole list also fails if one tap opens the page twice.
        Assert.Equal([new Uri(address)], opened);
    }
}
