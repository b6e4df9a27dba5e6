namespace Korvane.Engine;

/// <summary>Something let go in the destroy queue's turn, as a destroyed object would be.</summary>
internal interface IDeferredRelease
{
    void Release();
}
