namespace Korvane.Engine;

/// <summary>
/// Fades a branch (alpha multiplies down the tree), and decides whether pointers reach it: with
/// <see cref="BlocksPointer"/> off its graphics are passed through to what lies below; with
/// <see cref="Interactable"/> off they still catch pointers but no handler in the branch is called.
/// Colour and alpha clip tracks on its object animate its alpha (unless a graphic comes first there).
/// </summary>
public sealed class CanvasGroup : Behaviour, IAnimatedColor
{
    [Data] public float Alpha = 1f;
    [Data] public bool Interactable = true;
    [Data] public bool BlocksPointer = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    [Data] public bool IgnoreParentGroups;

    Color IAnimatedColor.AnimatedColor
    {
        get => Color.White.WithAlpha(Alpha);
        set => Alpha = value.A;
    }
}
