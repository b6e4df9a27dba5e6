/*
 * Stacks the selected skin's blocks at this object's position and keeps the skin's top on the last
 * one. BuildTower raises the whole stack for the stored level, while UpgradeTower adds a single
 * block to what stands. Both finish in BuildLevels, which seats the top, refreshes the day and
 * night sprites and moves the hero. The block list runs from lowest to highest, and its last entry
 * is the anchor for the next block. BuildTower appends without clearing, so a standing tower has
 * to go through RemoveBuiltTower first.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.TowerComponents;

/// <summary>
/// The spell tower at the hero's start: one block per built level of the selected skin, stacked by a
/// fixed connector offset, with the skin's top on the highest block. The hero stands by the top.
/// </summary>
public class Tower : Behaviour
{
    public const string MissingDescriptionMessage = "Failed to find tower description for: ";
    public const string RiseState = "Rise";
    public const float RiseDepth = 1.9f;

    [Data] private Vector3 _zeroLevelCameraPosition;
    [Data] private Vector3 _defaultConnectorOffset;
    [Data] private Vector3 _topConnectorOffset;

    private readonly List<SceneObject> _towerBlocks = [];
    private SceneObject? _towerTop;

    public IReadOnlyList<SceneObject> TowerBlocks => _towerBlocks;

    public SceneObject? TowerTop => _towerTop;

    public DayNightSpritesController? DayNightSpritesController => Transform.Parent?.SceneObject.GetComponent<DayNightSpritesController>();

    /// <summary>
    /// Falls back to the fixed position while there are no blocks or no living top, so it can be
    /// read before anything is built.
    /// </summary>
    public Vector3 CameraTargetPosition =>
        _towerBlocks.Count == 0 || !_towerTop.IsAlive() ? _zeroLevelCameraPosition : _towerTop!.Transform.Position + _topConnectorOffset;

    public void BuildTower()
    {
        var level = (int)GameData.Tower.CurrentLevel.Value;
        if (level <= 0)
            return;
        if (FindDescription() is not { } description)
            return;
        // The stack is capped by the skin's block count: level 5 with three block templates gives
        // three blocks.
        for (var i = 0; i < level && i < description.TowerBlocks.Count; i++)
        {
            var position = i == 0 ? Transform.Position : _towerBlocks[^1].Transform.Position + _defaultConnectorOffset;
            Place(description.TowerBlocks[i], position);
        }
        BuildLevels(description);
    }

    public void UpgradeTower()
    {
        if (FindDescription() is not { } description)
            return;
        // The next template is picked by the number of standing blocks, not by the stored level:
        // with two blocks standing, entry 2 is placed as the third.
        var n = _towerBlocks.Count;
        if (n >= description.TowerBlocks.Count)
            return;
        var basePoint = n == 0 ? Transform.Position : _towerBlocks[^1].Transform.Position + _defaultConnectorOffset;
        // The block starts 1.9 below its slot and the Rise state is played on it from there.
        var block = Place(description.TowerBlocks[n], new Vector3(basePoint.X, basePoint.Y - RiseDepth, basePoint.Z + 0.01f));
        block.GetComponent<Animator>()?.Play(RiseState);
        BuildLevels(description);
    }

    public void RemoveBuiltTower()
    {
        foreach (var block in _towerBlocks)
            if (block.IsAlive())
                SceneObject.Destroy(block);
        // The top has to go too: BuildLevels keeps a living top, so after a skin change the old
        // skin's top would end up on the new blocks.
        if (_towerTop.IsAlive())
            SceneObject.Destroy(_towerTop!);
        _towerTop = null;
        _towerBlocks.Clear();
    }

    public void BuildLevels(TowerSkinDescription description)
    {
        if (_towerBlocks.Count == 0)
            return;
        if (!_towerTop.IsAlive() && description.TowerTop is { } top)
            _towerTop = SceneObject.Instantiate(top, Transform.Position, Quaternion.Identity);
        if (_towerTop.IsAlive())
        {
            var highest = _towerBlocks[^1].Transform;
            // An existing top is moved rather than made again, and becoming a child of the new
            // highest block makes it follow that block's movement.
            _towerTop!.Transform.Position = highest.Position + _defaultConnectorOffset;
            _towerTop.Transform.SetParent(highest, true);
        }
        DayNightSpritesController?.SeekNewChilds();
        if (GameController.PlayerCharacter.IsAlive() && GameController.HasInstance)
            GameController.PlayerCharacter!.Transform.Position = GameController.Instance.GetHeroStartPosition();
    }

    private SceneObject Place(SceneObject template, Vector3 position)
    {
        var block = SceneObject.Instantiate(template, position, Quaternion.Identity);
        _towerBlocks.Add(block);
        block.Transform.SetParent(Transform, true);
        return block;
    }

    private TowerSkinDescription? FindDescription()
    {
        var id = GameData.Tower.SelectedSkinId;
        foreach (var description in TowerSkinsData.Data)
            if (description.Id == id)
                return description;
        // Reached when no skin in the table has the selected id; both callers then return without
        // placing anything.
        Log.Error(MissingDescriptionMessage + id, this);
        return null;
    }
}
