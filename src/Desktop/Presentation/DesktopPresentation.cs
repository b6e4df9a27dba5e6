using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Gives a windowed runtime the window's fonts for layout and, when there is a device, sound.</summary>
public static class DesktopPresentation
{
    public static void Attach(Runtime runtime, RaylibRenderBackend backend)
    {
        if (runtime.GetSystem<TextSystem>() is { } text)
            text.Metrics = backend.Fonts;
        runtime.Scenes.SceneLoaded += _ =>
        {
            PrepareFonts(runtime, backend.Fonts);
            ShapesAhead.QueueLoaded(runtime.Assets, ShapesAhead.MainCameraPixelsPerUnit(runtime));
        };
        if (runtime.GetSystem<AudioSystem>() is { } audio && RaylibAudioBackend.TryOpen() is { } sound)
            audio.Backend = sound;
    }

    /// <summary>
    /// Gives the fonts every character the loaded labels hold (shown or not yet) and loads them once:
    /// each load reads the face's tables again, so one for all the labels beats one for each.
    /// </summary>
    private static void PrepareFonts(Runtime runtime, DesktopFonts fonts)
    {
        foreach (var label in runtime.FindAll<Label>(includeInactive: true))
            fonts.Require(label.Text);
        fonts.LoadRequired();
    }

    /// <summary>
    /// Before the first frame, while nothing is drawn: the launcher's labels that are off (a notice
    /// shown after the logo) give the fonts the text they will be given in the player's language when
    /// they first come on, and the window's drawing is warmed up. Other scenes leave those to the frame
    /// that shows them: a scene's worth of glyphs never shown would take room in the face's atlas.
    /// </summary>
    public static void PrepareFirstFrame(Runtime runtime, RaylibRenderBackend backend)
    {
        if (runtime.Scenes.ActiveScene.Name == StartScene.LauncherName)
        {
            foreach (var localized in runtime.FindAll<Korvane.UI.TextLocalizator>(includeInactive: true))
                if (localized.LocalizationKey is { Length: > 0 } key)
                    backend.Fonts.Require(LocalizationText.GetText(key));
            backend.Fonts.LoadRequired();
        }
        foreach (var root in runtime.Scenes.ActiveScene.Roots)
            ShapesAhead.Tessellate(root, runtime);
        backend.DrawWarmUp();
    }
}
