/*
 * Checks two start-up decisions by table: whether a window may be opened and whether the sound
 * library may be started. On a platform that needs a display variable, either variable with real
 * text is enough, while null, empty or blank text counts as unset.
 */
namespace Korvane.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "  ", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_is_tried_only_with_a_display_to_talk_to(bool needsVariable, string? display, string? wayland, bool expected) =>
        Assert.Equal(expected, DisplayCheck.HasDisplay(needsVariable, display, wayland));

    [Theory]
    [InlineData(true, false, null, false)]
    [InlineData(true, false, "", false)]
    [InlineData(true, true, null, true)]
    [InlineData(true, false, "tcp:host", true)]
    [InlineData(false, false, null, true)]
    public void The_sound_library_is_started_only_where_a_device_may_be(bool linux, bool soundDevices, string? soundServer, bool expected) =>
        Assert.Equal(expected, RaylibAudioBackend.MayHaveSoundDevice(linux, soundDevices, soundServer));
}
