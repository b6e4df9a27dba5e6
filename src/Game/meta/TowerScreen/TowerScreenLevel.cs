using Korvane.Engine;

namespace Korvane.UI.Screens.Tower;

/// <summary>
/// One block of the tower page: the spells of one tower level under a lock cover until the level is
/// built. Block L stands for tower level L + 1 and is bought while the tower is at level L; the top
/// block (L = the highest level) only promises more to come, the one below it also sells spell power.
/// </summary>
public class TowerScreenLevel : Behaviour
{
    public const string UntitledTileName = "Untitled";

    [Data] private TextLocalizator? _levelTitleLabel;
    [Data] private RectTransform? _content;
    [Data] private SceneObject? _foreground;
    [Data] private ButtonComponent? _buildButton;
    [Data] private Label? _upgradePriceLabel;
    [Data] private TowerScreenSpell? _towerSpellTemplate;
    [Data] private SpellPowerItem? _spellPowerTemplate;
    [Data] private int _level;

    private readonly List<TowerScreenSpell> _spells = [];
    private Action<ButtonComponent>? _onBuild;
    private Action<SecureInt32>? _onTowerLevelChanged;

    public IReadOnlyList<TowerScreenSpell> Spells => _spells;

    public SceneObject? Foreground => _foreground;

    public ButtonComponent? BuildButton => _buildButton;

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            _levelTitleLabel?.SetParams(value + 1);
            var max = GameData.Tower.MaxLevel;
            if (value >= max)
            {
                AddSpell(null);
                return;
            }
            if (value + 1 == max && _spellPowerTemplate is not null && _content is not null)
            {
                SceneObject.Instantiate(_spellPowerTemplate.SceneObject).Transform.SetParent(_content.Transform, false);
                _foreground?.Transform.SetAsLastSibling();
            }
            foreach (var spell in SpellsData.GetTowerLevelSpellsData(value + 1))
                AddSpell(spell);
            if (_upgradePriceLabel is not null)
                _upgradePriceLabel.Text = GameData.Tower.GetLevelUpgradePrice(value).ToString();
        }
    }

    /// <summary>The copies a block of this template makes when given <paramref name="level"/>, as <see cref="Level"/> makes them.</summary>
    public void AddCopiedTemplates(int level, List<SceneObject> templates)
    {
        if (_towerSpellTemplate is null || _content is null)
            return;
        var max = GameData.Tower.MaxLevel;
        if (level >= max)
        {
            templates.Add(_towerSpellTemplate.SceneObject);
            return;
        }
        if (level + 1 == max && _spellPowerTemplate is not null)
            templates.Add(_spellPowerTemplate.SceneObject);
        foreach (var _ in SpellsData.GetTowerLevelSpellsData(level + 1))
            templates.Add(_towerSpellTemplate.SceneObject);
    }

    public bool HoldsSpell(SpellType spellType)
    {
        foreach (var tile in _spells)
            if (tile.SpellData?.SpellType == spellType)
                return true;
        return false;
    }

    /// <summary>Moves the left edge of the cover, and of the block's second child, to <paramref name="posX"/>; the game itself never calls it.</summary>
    public void SetForgroundPos(float posX)
    {
        if (_foreground is not null)
            RectTransform.Of(_foreground).OffsetMin = new System.Numerics.Vector2(posX, 0f);
        if (Transform.ChildCount > 1 && Transform.GetChild(1).SceneObject.GetComponent<RectTransform>() is { } second)
            second.OffsetMin = new System.Numerics.Vector2(posX, second.OffsetMin.Y);
    }

    public void AddSpell(SpellsData.SpellData? spellData)
    {
        if (_towerSpellTemplate is null || _content is null)
            return;
        var tile = SceneObject.Instantiate(_towerSpellTemplate.SceneObject).GetComponent<TowerScreenSpell>()!;
        tile.SceneObject.SetActive(false);
        tile.SpellData = spellData;
        tile.Transform.SetParent(_content.Transform, false);
        tile.SceneObject.Name = spellData?.Name ?? UntitledTileName;
        // A free spell is the player's as soon as the page is built; its block still has to be bought.
        if (spellData is not null && GameData.Tower.GetSpellLevel(spellData.SpellType) <= 0 && spellData.Price is { } price && (int)price == 0)
            GameData.Tower.SetSpellLevel(spellData.SpellType, 1);
        tile.SceneObject.SetActive(true);
        _spells.Add(tile);
        _foreground?.Transform.SetAsLastSibling();
    }

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_buildButton, _onBuild ??= BuildButtonOnClick);
        GameData.Tower.CurrentLevel.Changed += _onTowerLevelChanged ??= OnTowerLevelChanged;
        Refresh();
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_buildButton, _onBuild);
        if (_onTowerLevelChanged is not null)
            GameData.Tower.CurrentLevel.Changed -= _onTowerLevelChanged;
    }

    private void OnTowerLevelChanged(SecureInt32 level)
    {
        Refresh();
        foreach (var tile in _spells)
            tile.Refresh();
    }

    // The cover stays until the level is built; only the next level to build offers its button.
    private void Refresh()
    {
        var towerLevel = (int)GameData.Tower.CurrentLevel.Value;
        _foreground?.SetActive(towerLevel <= _level);
        _buildButton?.SetActive(towerLevel == _level && _level < GameData.Tower.MaxLevel);
    }

    private void BuildButtonOnClick(ButtonComponent _)
    {
        // A stale press (the level was bought meanwhile) buys nothing.
        var towerLevel = (int)GameData.Tower.CurrentLevel.Value;
        if (towerLevel != _level || _level >= GameData.Tower.MaxLevel)
            return;
        var price = GameData.Tower.GetLevelUpgradePrice(_level);
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        GameData.Tower.CurrentLevel.Value = towerLevel + 1;
        _foreground?.SetActive(false);
        GameController.Instance.Tower?.UpgradeTower();
        foreach (var spell in SpellsData.GetTowerLevelSpellsData(_level + 1))
            if (GameData.Tower.GetSpellLevel(spell.SpellType) == 1)
            {
                ScreensManager.OpenSpellIntroScreen(spell.SpellType);
                break;
            }
    }
}
