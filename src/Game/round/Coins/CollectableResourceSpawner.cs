/*
 * Draws a random number at each placement and lets the base spawner place the pickup only when it
 * falls below the set share.
 */
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Places its pickup on only a share of its activations.</summary>
public sealed class CollectableResourceSpawner : EntitySpawner<CollectableResource>
{
    [Data] private float _spawnProbability = 1f;

    internal void SetUp(CollectableResource template, float spawnProbability)
    {
        _template = template;
        _spawnProbability = spawnProbability;
    }

    /// <summary>
    /// A failed draw places nothing, so no pickup is certain.
    /// </summary>
    public override Entity? CertainTemplate => null;

    protected override void PlaceObject()
    {
        // Strictly below, so a share of 0 never places.
        if (GameRandom.Range(0f, 1f) < _spawnProbability)
            base.PlaceObject();
    }
}
