/*
 * Builds the tower page once in OnCreated: a column of level blocks for the spells tab and one
 * item per skin for the skins tab. Show picks the block to bring into view and leaves the
 * scrolling to CenterOnLevel on the next frame, when the layout can be measured. Tab buttons and
 * the skin toggles are handled only while the page is enabled. Activating another skin stores its
 * id and rebuilds the tower in the level. AddCopiedTemplates lists the same copies that OnCreated
 * makes, so the two have to change together.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.TowerComponents;
using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tower;

/// <summary>
/// The spell tower's page: a spells tab drawn as the tower itself (one block per level, the highest on
/// top) where levels are built and spells unlocked, upgraded and chosen, and a skins tab where a
/// complete skin is put on the tower.
/// </summary>
public class TowerScreen : Screen, ICopiesTemplates
{
    public const string BlockNamePrefix = "Level block ";

    [Data] private RectTransform? _spellsContent;
    [Data] private RectTransform? _spellsViewport;
    [Data] private TowerScreenLevel? _towerLevelTemplate;
    [Data] private RectTransform? _skinsContent;
    [Data] private TowerSkinItem? _skinItemTemplate;
    [Data] private ToggleGroupComponent? _skinsToggleGroup;
    [Data] private ButtonComponent? _spellsTabButton;
    [Data] private ButtonComponent? _skinsTabButton;
    [Data] private ScrollableTabsComponent? _scrollableTabsComponent;

    private readonly List<TowerScreenLevel> _levelBlocks = [];
    private readonly List<TowerSkinItem> _skinItems = [];
    private Action<ButtonComponent>? _onSpellsTab;
    private Action<ButtonComponent>? _onSkinsTab;
    private Action<ToggleComponent?>? _onSkinToggle;
    private DelayedCallHandle _centerCall;

    public override ScreenName ScreenName => ScreenName.Tower;

    public IReadOnlyList<TowerScreenLevel> LevelBlocks => _levelBlocks;

    public IReadOnlyList<TowerSkinItem> SkinItems => _skinItems;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_towerLevelTemplate is not null && _spellsContent is not null)
        {
            // Runs downwards so that the highest block is the first child. The block for MaxLevel
            // itself is included: a maximum of 10 gives eleven blocks, levels 10 to 0, named with
            // the numbers 11 to 1.
            for (var level = GameData.Tower.MaxLevel; level >= 0; level--)
            {
                var block = SceneObject.Instantiate(_towerLevelTemplate.SceneObject).GetComponent<TowerScreenLevel>()!;
                // The block is switched off while it is set up, because its OnEnabled compares the
                // tower's level with Level to decide on cover and build button. Level therefore
                // has to be set before the block is activated again.
                block.SceneObject.SetActive(false);
                block.Level = level;
                block.Transform.SetParent(_spellsContent.Transform, false);
                block.Transform.SetAsLastSibling();
                block.SceneObject.SetActive(true);
                block.SceneObject.Name = BlockNamePrefix + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                _levelBlocks.Add(block);
            }
        }
        if (_skinItemTemplate is not null && _skinsContent is not null)
        {
            foreach (var description in TowerSkinsData.Data)
            {
                var item = SceneObject.Instantiate(_skinItemTemplate.SceneObject, _skinsContent.Transform).GetComponent<TowerSkinItem>()!;
                item.SetDescription(description);
                item.SceneObject.SetActive(true);
                _skinItems.Add(item);
                // Joining the group is what lets SkinsToggleGroupOnToggleActivated hear of this
                // item; one without a toggle is still listed but cannot be chosen.
                if (item.SelectionToggle is { } toggle)
                    _skinsToggleGroup?.AddToggle(toggle);
            }
        }
    }

    /// <summary>
    /// Adds one entry per copy, so a template appears as often as it is instantiated. The
    /// conditions and the order of levels follow OnCreated, and each block adds the tiles it would
    /// create for its level.
    /// </summary>
    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        if (_towerLevelTemplate is not null && _spellsContent is not null)
            for (var level = GameData.Tower.MaxLevel; level >= 0; level--)
            {
                templates.Add(_towerLevelTemplate.SceneObject);
                _towerLevelTemplate.AddCopiedTemplates(level, templates);
            }
        if (_skinItemTemplate is not null && _skinsContent is not null)
            foreach (var _ in TowerSkinsData.Data)
                templates.Add(_skinItemTemplate.SceneObject);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_spellsTabButton, _onSpellsTab ??= SpellsTabButtonOnClick);
        ButtonComponent.Subscribe(_skinsTabButton, _onSkinsTab ??= SkinsTabButtonOnClick);
        if (_skinsToggleGroup is not null)
            _skinsToggleGroup.ToggleActivated += _onSkinToggle ??= SkinsToggleGroupOnToggleActivated;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_spellsTabButton, _onSpellsTab);
        ButtonComponent.Unsubscribe(_skinsTabButton, _onSkinsTab);
        if (_skinsToggleGroup is not null && _onSkinToggle is not null)
            _skinsToggleGroup.ToggleActivated -= _onSkinToggle;
        // A page closed before the next frame must not scroll afterwards.
        DelayedCalls.Stop(ref _centerCall);
    }

    public override void Show()
    {
        base.Show();
        // Block L is bought while the tower is at level L, so the current level is also the number
        // of the next block to build.
        var target = (int)GameData.Tower.CurrentLevel.Value;
        if (GameData.Tower.SelectedSpellType.Value is { } selected)
        {
            foreach (var block in _levelBlocks)
                if (block.HoldsSpell(selected))
                {
                    // A selected spell takes precedence, and the target is the block above the one
                    // holding it: a spell in block 2 gives target 3. That block exists, since the
                    // top block holds no spell.
                    target = block.Level + 1;
                    break;
                }
        }
        DelayedCalls.NextFrame(ref _centerCall, () => CenterOnLevel(target));
    }

    /// <summary>Scrolls the spells list so that the block of that level comes into view.</summary>
    public void CenterOnLevel(int level)
    {
        if (_spellsContent is null || _spellsViewport is null)
            return;
        TowerScreenLevel? block = null;
        foreach (var b in _levelBlocks)
            if (b.Level == level)
                block = b;
        // A level without a block leaves the scroll position as it is.
        if (block is null)
            return;
        // Neither the list nor the column it scrolls in may be laid out yet on the page's first frames:
        // a column still at its default height would let the list scroll past its end.
        LayoutRebuilder.Rebuild(_spellsViewport.ParentRectTransform ?? _spellsContent);
        var rect = RectTransform.Of(block.SceneObject);
        var contentHeight = _spellsContent.Rect.Height;
        var viewportHeight = _spellsViewport.Rect.Height;
        // Half of what overflows the viewport, the furthest the list may move either way from its
        // centre. Content of 3000 in a viewport of 1000 gives 1000; content that fits gives 0 and
        // stays put.
        var limit = Math.Max(0f, (contentHeight - viewportHeight) / 2);
        // With that content and a block height of 500, a block at -1250 gives -1500 + 1250 + 500 =
        // 250. One at -2750 gives 1750, which is clamped to 1000 so that the list stops at its
        // end.
        var y = Math.Clamp(-contentHeight / 2 - rect.AnchoredPosition.Y + rect.Rect.Height, -limit, limit);
        _spellsContent.AnchoredPosition = new Vector2(_spellsContent.AnchoredPosition.X, y);
    }

    private void SpellsTabButtonOnClick(ButtonComponent _) => _scrollableTabsComponent?.CenterOnTab(0, false);

    private void SkinsTabButtonOnClick(ButtonComponent _) => _scrollableTabsComponent?.CenterOnTab(1, false);

    private void SkinsToggleGroupOnToggleActivated(ToggleComponent? toggle)
    {
        foreach (var item in _skinItems)
        {
            if (!ReferenceEquals(item.SelectionToggle, toggle))
                continue;
            // The toggle of the skin already in use can be activated too; returning here avoids
            // tearing the tower down and building the same one again.
            if (item.Id == GameData.Tower.SelectedSkinId)
                return;
            // The id is stored first because BuildTower looks the skin up through it.
            GameData.Tower.SelectedSkinId = item.Id;
            if (GameController.Instance.Tower is { } tower)
            {
                // The old blocks have to be removed before building, since BuildTower adds to
                // whatever is still in its list.
                tower.RemoveBuiltTower();
                tower.BuildTower();
            }
            return;
        }
    }
}
