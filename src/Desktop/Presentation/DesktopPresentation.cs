using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Gives a windowed runtime the window's fonts for layout and, when there is a device, sound.</summary>
public static class DesktopPresentation
{
    public static void Attach(Runtime runtime, RaylibRenderBackend backend)
    {
        if (runtime.GetSystem<TextSystem>() is { } text)
            text.Metrics = backend.Fonts;
        runtime.Scenes.SceneLoaded += _ => PrepareFonts(runtime, backend.Fonts);
        if (runtime.GetSystem<AudioSystem>() is { } audio && RaylibAudioBackend.TryOpen() is { } sound)
            audio.Backend = sound;
    }

    /// <summary>
    /// Gives the fonts every character the loaded labels hold (shown or not yet) and loads them once:
    /// a face loaded again for each label with new characters rasterises all its glyphs each time.
    /// </summary>
    private static void PrepareFonts(Runtime runtime, DesktopFonts fonts)
    {
        foreach (var label in runtime.FindAll<Label>(includeInactive: true))
            fonts.Require(label.Text);
        fonts.LoadRequired();
    }
}
