namespace Korvane.Desktop;

/// <summary>Reads the window's mouse and keys once per frame; the seam between Raylib and the touch mapping.</summary>
public interface IInputDevice
{
    DeviceState Read();
}
