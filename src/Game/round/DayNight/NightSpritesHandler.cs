using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.Level;

/// <summary>Sprites that only show at night (lit windows, lanterns): the day/night cycle drives their alpha.</summary>
public class NightSpritesHandler : Behaviour
{
    [Data] private SpriteRenderer[] _nightSprites = [];

    protected override void OnEnabled() => DayNightController.AddNightBaloonsSpriteRenderers(_nightSprites);

    protected override void OnDisabled() => DayNightController.RemoveNightBaloonsSpriteRenderers(_nightSprites);
}
