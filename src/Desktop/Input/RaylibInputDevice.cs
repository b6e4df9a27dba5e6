/*
 * Takes one frame's snapshot of the window's mouse and keys through Raylib, for DesktopInput to
 * turn into touches.
 */
using System.Numerics;
using Raylib_cs;

namespace Korvane.Desktop;

public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Buttons are read as held and keys as pressed this frame, so a drag lasts while a held key
    /// queues one gesture.
    /// </summary>
    public DeviceState Read() => new(
        Raylib.GetMousePosition(),
        new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
        LeftButton: Raylib.IsMouseButtonDown(MouseButton.Left),
        RightButton: Raylib.IsMouseButtonDown(MouseButton.Right),
        SpacePressed: Raylib.IsKeyPressed(KeyboardKey.Space),
        UpPressed: Raylib.IsKeyPressed(KeyboardKey.Up),
        DownPressed: Raylib.IsKeyPressed(KeyboardKey.Down),
        LeftPressed: Raylib.IsKeyPressed(KeyboardKey.Left),
        RightPressed: Raylib.IsKeyPressed(KeyboardKey.Right),
        EscapePressed: Raylib.IsKeyPressed(KeyboardKey.Escape));
}
