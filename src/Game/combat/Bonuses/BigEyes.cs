using Korvane.Engine;

namespace Korvane.Player;

/// <summary>The hero's frightened eyes; each new pair picks one of its looks.</summary>
public class BigEyes : Behaviour
{
    [Data] private Sprite[] _sprites = [];

    protected override void OnFirstFrame()
    {
        if (_sprites.Length > 0 && SceneObject.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = _sprites[GameRandom.Range(0, _sprites.Length)];
    }
}
