namespace Korvane.Engine;

/// <summary>A component whose picture clip tracks can swap (interface images).</summary>
public interface IAnimatedSprite
{
    Sprite? AnimatedSprite { get; set; }
}
