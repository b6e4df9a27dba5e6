namespace Korvane.Engine;

public enum ForceMode
{
    /// <summary>Acts over the next physics step: velocity changes by force x step / mass.</summary>
    Force,

    /// <summary>Changes velocity at once by impulse / mass.</summary>
    Impulse,
}
