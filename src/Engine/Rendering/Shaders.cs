namespace Korvane.Engine;

/// <summary>The shaders the game's materials name, and the properties they read.</summary>
public static class Shaders
{
    public const string SpriteDefault = "Sprites/Default";

    /// <summary>Tints toward "_FlashColor" by "_FlashAmount" (0 none, 1 all the way), per renderer.</summary>
    public const string Flash = "Sprites/FlashShader";

    /// <summary>
    /// A vertical gradient from "_BaseColor" (bottom) to "_TargetColor" (top), moved up or down by
    /// "_GradientOffset", with stars of "_StarsColor" drifting by "_StarsSpeed" (x, y per second).
    /// </summary>
    public const string Sky = "Sprites/SkyGradient";

    public const string UIDefault = "UI/Default";

    /// <summary>Draws colours as their grey of the same brightness.</summary>
    public const string UIGrayscale = "UI/Grayscale";

    public const string FlashColor = "_FlashColor";
    public const string FlashAmount = "_FlashAmount";
    public const string BaseColor = "_BaseColor";
    public const string TargetColor = "_TargetColor";
    public const string StarsColor = "_StarsColor";
    public const string StarsSpeed = "_StarsSpeed";
    public const string GradientOffset = "_GradientOffset";
}
