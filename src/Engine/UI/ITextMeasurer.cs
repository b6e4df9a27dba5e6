namespace Korvane.Engine;

/// <summary>Font metrics for laying out labels: how far a character advances, how tall a line is.</summary>
public interface ITextMeasurer
{
    float Advance(char c, float fontSize, bool bold);

    float LineHeight(float fontSize);
}
