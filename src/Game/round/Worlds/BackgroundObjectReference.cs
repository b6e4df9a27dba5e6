namespace Korvane.Game;

/// <summary>A reference to a template loaded as <see cref="global::BackgroundObject"/>.</summary>
public class BackgroundObjectReference : AssetReference
{
    public BackgroundObjectReference()
    {
    }

    public BackgroundObjectReference(string path) : base(path)
    {
    }

    public override Type AssetType => typeof(global::BackgroundObject);
}
