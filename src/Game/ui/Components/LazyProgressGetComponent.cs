using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A lazy bar that, once full and at rest, shows its "get" caption in place of the numbers.</summary>
public class LazyProgressGetComponent : LazyProgressComponent
{
    [Data] private SceneObject? _getLabel;

    protected override void OnCreated()
    {
        _getLabel?.SetActive(false);
        base.OnCreated();
    }

    protected override void UpdateProgress()
    {
        base.UpdateProgress();
        if (Enabled || MaxValue == 0)
            return;
        var full = MaxValue == TargetValue;
        _getLabel?.SetActive(full);
        ProgressLabel?.SetActive(!full);
    }
}
