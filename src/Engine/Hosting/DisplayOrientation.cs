namespace Korvane.Engine;

/// <summary>
/// The orientation the game asks of the screen and which automatic rotations it allows. A phone acts on
/// it; the desktop window keeps its shape, which alone decides portrait or landscape there.
/// </summary>
public sealed class DisplayOrientation
{
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
}
