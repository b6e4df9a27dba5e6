namespace Korvane.Engine;

/// <summary>What happens at the ends of a scroll view: free, springing back, or stopped hard.</summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }
