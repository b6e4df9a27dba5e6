using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// A toggle group whose toggles own tab pages: only the selected toggle's objects are active, and the
/// deselected content shows while no toggle is.
/// </summary>
public class TabGroupComponent : ToggleGroupComponent
{
    // In the editor's order.
    [Data] private Dictionary<ToggleComponent, TabContent> _tabs = [];
    [Data] private TabContent _deselectedContent = new();

    // Content files key mappings by names only, so they list the toggles and their pages side by side.
    [Data] private ToggleComponent[] _tabToggles = [];
    [Data] private TabContent[] _tabContents = [];

    public ToggleComponent? ActiveToggle
    {
        get
        {
            foreach (var toggle in _tabs.Keys)
                if (toggle.State.Value)
                    return toggle;
            return null;
        }
    }

    protected override void OnCreated()
    {
        for (var i = 0; i < _tabToggles.Length && i < _tabContents.Length; i++)
            _tabs.TryAdd(_tabToggles[i], _tabContents[i]);
        AddToggles(_tabs.Keys);
    }

    public override void ActivateToggle(ToggleComponent? toggle)
    {
        base.ActivateToggle(toggle);
        foreach (var (key, content) in _tabs)
            if (!ReferenceEquals(key, toggle))
                SetActive(content, false);
        if (toggle is null || !_tabs.TryGetValue(toggle, out var selected))
        {
            SetActive(_deselectedContent, toggle is null);
            return;
        }
        SetActive(_deselectedContent, false);
        SetActive(selected, true);
    }

    private static void SetActive(TabContent content, bool active)
    {
        foreach (var o in content.Content)
            o?.SetActive(active);
    }

    /// <summary>The objects of one tab page.</summary>
    public sealed class TabContent
    {
        [Data] private SceneObject[] _content = [];

        public IReadOnlyList<SceneObject> Content => _content;
    }
}
