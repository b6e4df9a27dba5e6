using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Gives a windowed runtime the window's fonts for layout and, when there is a device, sound.</summary>
public static class DesktopPresentation
{
    public static void Attach(Runtime runtime, RaylibRenderBackend backend)
    {
        if (runtime.GetSystem<TextSystem>() is { } text)
            text.Metrics = backend.Fonts;
        if (runtime.GetSystem<AudioSystem>() is { } audio && RaylibAudioBackend.TryOpen() is { } sound)
            audio.Backend = sound;
    }
}
