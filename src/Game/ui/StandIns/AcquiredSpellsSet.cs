namespace Korvane.UI;

/// <summary>Stand-in for the acquired spells row (spell HUD) until its issue lands: shown and hidden like any element.</summary>
public class AcquiredSpellsSet : DisplayableComponent
{}
