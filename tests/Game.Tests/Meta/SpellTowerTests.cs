/*
 * Builds the tower in the main scene from a chosen skin and level, checks the names, places and
 * parents of its blocks, and follows a skin part from its pool to the player's progress and back.
 * Rebuild stores skin and level, clears the old tower and builds a new one, while UpgradeTower
 * adds a storey to the standing tower once the level has been raised. Blocks are 1.2 units apart,
 * starting at the tower's origin. The top is a child of the highest block, so it moves along with
 * it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.TowerComponents;
using Assets.Scripts.Services.ProgressSavingSystem;

namespace Korvane.Game.Tests.Meta;

/// <summary>The tower built block by block in the main scene, its skins, and the skin parts the hero collects.</summary>
public sealed class SpellTowerTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static Tower Tower => GameController.Instance.Tower!;

    private static TowerSkinDescription Skin(TowerSkinId id) => TowerSkinsData.Data.First(d => d.Id == id);

    /// <summary>
    /// Instances carry a "(Clone)" suffix, so "IceBlock1(Clone)" becomes "IceBlock1" and can be
    /// compared with the template's name.
    /// </summary>
    private static string TemplateName(SceneObject built) => built.Name.Replace("(Clone)", "").Trim();

    private void Rebuild(TowerSkinId skin, int level)
    {
        // Skin and level must be stored first, because BuildTower takes no arguments and works
        // from these values.
        GameData.Tower.SelectedSkinId = skin;
        GameData.Tower.CurrentLevel.Value = level;
        Tower.RemoveBuiltTower();
        Tower.BuildTower();
        _main.Step();
    }

    [Fact]
    public void A_level_three_ice_tower_stacks_three_ice_blocks_under_the_ice_top()
    {
        Rebuild(TowerSkinId.Ice, 3);

        var blocks = Tower.TowerBlocks;
        Assert.Equal(["IceBlock1", "IceBlock2", "IceBlock3"], blocks.Select(TemplateName));
        var origin = Tower.Transform.Position;
        var step = new Vector3(0, 1.2f, 0);
        // The blocks are expected 0, 1.2 and 2.4 above the origin, so the first one stands on the
        // origin itself.
        for (var i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(origin + step * i, blocks[i].Transform.Position) < 1e-4f);
        Assert.Equal("IceTop", TemplateName(Tower.TowerTop!));
        Assert.Same(blocks[2].Transform, Tower.TowerTop!.Transform.Parent);
        // Three storeys make 3.6, and with the offset of 0.95 the camera target lies 4.55 above
        // the origin and 0.7 to the side.
        Assert.True(Vector3.Distance(origin + step * 3 + new Vector3(0.7f, 0.95f, 0), Tower.CameraTargetPosition) < 1e-4f);
        // The hero waits by the top.
        var target = Tower.CameraTargetPosition;
        // The side offset of 0.7 is taken off again to get the tower's own line. Depth is left
        // out, and the tolerance is wider than for the blocks.
        Assert.True(Vector2.Distance(new Vector2(target.X - 0.7f, target.Y), new Vector2(GameController.PlayerCharacter!.Transform.Position.X, GameController.PlayerCharacter.Transform.Position.Y)) < 0.05f);
    }

    [Fact]
    public void The_first_storey_rises_from_below_into_place_carrying_the_top()
    {
        Rebuild(TowerSkinId.Stone, 0);
        Assert.Empty(Tower.TowerBlocks);
        var origin = Tower.Transform.Position;

        GameData.Tower.CurrentLevel.Value = 1;
        Tower.UpgradeTower();

        var block = Tower.TowerBlocks.Single();
        // Read before any step, while the block is still at its starting point 1.9 below its
        // place. After the steps further down it must have reached the origin.
        Assert.True(Vector3.Distance(new Vector3(origin.X, origin.Y - 1.9f, origin.Z + 0.01f), block.Transform.Position) < 1e-4f);
        Assert.Equal(Tower.RiseState, block.GetComponent<Animator>()!.CurrentState.Name);
        Assert.Same(block.Transform, Tower.TowerTop!.Transform.Parent);
        _main.Step(60);
        Assert.True(Vector3.Distance(origin, block.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(origin + new Vector3(0, 1.2f, 0), Tower.TowerTop.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_new_skin_replaces_every_block_and_the_top()
    {
        Rebuild(TowerSkinId.Stone, 4);
        // The copy keeps hold of the old blocks whatever the rebuild does to the tower's own list.
        var stone = Tower.TowerBlocks.ToList();
        var stoneTop = Tower.TowerTop!;

        Rebuild(TowerSkinId.Pagoda, 4);

        Assert.All(stone, b => Assert.False(b.IsAlive()));
        Assert.False(stoneTop.IsAlive());
        Assert.Equal(Enumerable.Range(1, 4).Select(i => $"PagodaBlock{i}"), Tower.TowerBlocks.Select(TemplateName));
        Assert.Equal("PagodaTop", TemplateName(Tower.TowerTop!));
    }

    [Fact]
    public void A_skin_without_a_description_is_logged_and_nothing_is_built()
    {
        // The table has no entry for 7. An enum value without a name prints as its number, hence
        // the "7" at the end of the expected message.
        Rebuild((TowerSkinId)7, 2);

        Assert.Contains(Tower.MissingDescriptionMessage + "7", _main.Game.Errors);
        Assert.Empty(Tower.TowerBlocks);
    }

    [Fact]
    public void The_skin_table_gives_every_skin_a_block_for_every_level()
    {
        Assert.Equal([TowerSkinId.Stone, TowerSkinId.Ice, TowerSkinId.Pagoda], TowerSkinsData.Data.Select(d => d.Id));
        Assert.All(TowerSkinsData.Data, d =>
        {
            // Each level adds one block, so a skin with fewer blocks than MaxLevel could not be
            // built to full height.
            Assert.True(d.TowerBlocks.Count >= GameData.Tower.MaxLevel);
            Assert.NotNull(d.TowerTop);
            // A skin that needs no parts may go without a template. Otherwise a missing template
            // fails too, since null does not equal the skin's id.
            Assert.True(d.RequiredCollectablePartsCount == 0 || d.CollectableItemTemplate?.SkinId == d.Id);
        });
    }

    [Fact]
    public void A_part_counts_once_however_long_the_hero_touches_it_and_goes_back_to_its_pool()
    {
        var hero = GameController.PlayerCharacter!;
        // Cleared first, so that finding it set later can only come from what happens after this
        // point.
        GameProgress.IsGameProgressUpdated = false;
        var part = EntitiesPool.GetInstance(Skin(TowerSkinId.Ice).CollectableItemTemplate!, true);
        part.Transform.Position = hero.Transform.Position - new Vector3(0, 0.8f, 0);

        // The part stays at the hero for many steps, so counting on every step of contact would
        // give more than 1.
        _main.Step(20);

        Assert.Equal(1, GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount);
        Assert.True(_main.Game.Preferences.HasKey("TowerSkin_Ice_PartsCount"));
        Assert.True(GameProgress.IsGameProgressUpdated);
        // The part is still visible after it has been counted and is switched off only during the
        // next 60 steps. The count is read again after that to show that the delay adds nothing.
        Assert.True(part.SceneObject.ActiveSelf);
        _main.Step(60);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.Equal(1, GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount);
    }
}
