namespace Korvane.Engine;

/// <summary>A text file of the assets (.txt, .xml, .json, .csv), read whole.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text) => Text = text;

    public string Text { get; }

    public override string ToString() => Text;
}
