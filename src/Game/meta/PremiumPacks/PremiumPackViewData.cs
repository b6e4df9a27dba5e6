using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Where a pack card shows one resource of its bundle: the amount's label and the rectangle its icons fly from.</summary>
public sealed class PremiumPackViewData
{
    [Data] private Label? _label;
    [Data] private RectTransform? _spawnRect;

    public Label? Label => _label;

    public RectTransform? SpawnRect => _spawnRect;
}
