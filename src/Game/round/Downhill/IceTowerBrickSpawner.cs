namespace Korvane.Level.Downhill;

/// <summary>Places one brick of an ice tower.</summary>
public sealed class IceTowerBrickSpawner : EntitySpawner<IceTowerBrick>;
