using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// The mouse and keys of one frame as the window reports them: positions in window pixels from the
/// top-left corner (y down); "Pressed" means the key went down this frame.
/// </summary>
public readonly record struct DeviceState(
    Vector2 Mouse,
    Vector2 WindowSize,
    bool LeftButton = false,
    bool RightButton = false,
    bool SpacePressed = false,
    bool UpPressed = false,
    bool DownPressed = false,
    bool LeftPressed = false,
    bool RightPressed = false,
    bool EscapePressed = false);
