namespace Korvane.Engine;

/// <summary>A component whose colour clip tracks can animate (interface images, labels, world text).</summary>
public interface IAnimatedColor
{
    Color AnimatedColor { get; set; }
}
