/*
 * Keeps a light object on or off by comparing the current part of the day with the record's list.
 * Setup applies the state once, and while enabled the light follows DayPartChanged.
 */
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>A torch or lamp whose light burns only in the parts of the day its record lists.</summary>
public class Torchlight : Behaviour, IPoolableLevelObject
{
    [Data] private SceneObject? _switchableObject;
    private TorchlightData? _torchlightData;
    private Action<DayPartName>? _apply;

    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
        // A record of another type becomes null here, and Apply then turns the light off.
        _torchlightData = data as TorchlightData;
        Apply(DayNightController.DayPartName);
    }

    void IPoolableObject.ResetObject() => ResetObject();

    protected virtual void ResetObject() => _torchlightData = null;

    protected override void OnEnabled() => DayNightController.DayPartChanged += _apply ??= Apply;

    /// <summary>
    /// Unsubscribing works because _apply keeps the very delegate that OnEnabled added.
    /// </summary>
    protected override void OnDisabled() => DayNightController.DayPartChanged -= _apply;

    private void Apply(DayPartName part)
    {
        if (_switchableObject is null)
            return;
        var burns = false;
        if (_torchlightData is not null)
            foreach (var listed in _torchlightData.ActiveDayPartNames)
                burns |= listed == part;
        _switchableObject.SetActive(burns);
    }
}
