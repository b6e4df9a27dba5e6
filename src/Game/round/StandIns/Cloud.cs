using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>Stand-in for a drifting cloud until the scenery visuals are built; the day/night cycle fades it.</summary>
public class Cloud : Behaviour
{
    private SpriteRenderer? _renderer;
    private bool _rendererLooked;

    /// <summary>The alpha of its sprite, keeping red, green and blue; nothing when it has no sprite.</summary>
    public float Alpha
    {
        set
        {
            if (!_rendererLooked)
            {
                _renderer = GetComponent<SpriteRenderer>();
                _rendererLooked = true;
            }
            if (_renderer is not null)
                _renderer.Color = _renderer.Color.WithAlpha(value);
        }
    }

    protected override void OnFirstFrame() => SceneObject.AddComponent<DayNightSpritesController>();

    public void ResetCloud()
    {
    }
}
