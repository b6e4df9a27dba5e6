namespace Korvane.UI;

/// <summary>Stand-in for the Downhill energy bar (round HUD) until its issue lands: shown and hidden like any element.</summary>
public class EnergyBar : DisplayableComponent
{}
