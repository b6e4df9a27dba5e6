namespace Korvane.Engine;

/// <summary>Where particles start and which way they fly: within a radius, inside a cone.</summary>
[FilledInPlace]
public sealed class EmitterShapeModule
{
    [Data] public float Radius;

    /// <summary>Direction of the cone's middle in degrees (90 is up), in the emitter's space.</summary>
    [Data] public float Direction = 90f;

    /// <summary>Full opening of the cone in degrees; 360 emits all around.</summary>
    [Data] public float Spread = 30f;
}
