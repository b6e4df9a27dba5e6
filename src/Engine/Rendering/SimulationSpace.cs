namespace Korvane.Engine;

/// <summary>Local: particles move with their emitter; World: they stay where they were emitted.</summary>
public enum SimulationSpace { Local, World }
