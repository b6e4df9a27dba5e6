namespace Korvane.Level;

/// <summary>The spell scroll a hero picks up in a level; for now a plain pooled entity.</summary>
public class SpellItem : Entity;
