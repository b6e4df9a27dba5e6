namespace Korvane.Engine;

/// <summary>
/// One graphic as the last interface pass laid it out: its clip (the masks above it, in screen pixels),
/// the alpha of its canvas groups, and whether pointers reach it.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, UIRect Clip, bool IsClipped, float Alpha, bool BlocksPointer, bool Interactable);
