namespace Korvane.Level.Downhill;

/// <summary>Places an ice obstacle.</summary>
public sealed class IceObstacleSpawner : EntitySpawner<IceObstacle>;
