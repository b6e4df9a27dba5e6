using Assets.Scripts.Game;
using Korvane.LockedChests;
using Korvane.TowerComponents;

// What the spawn rules can place, for the copies made ahead with the blocks: a first draw of a kind
// then takes a copy made before play instead of making one inside the frame that places its block.
public sealed partial class SpawnController
{
    /// <summary>
    /// Notes every kind any world's phase lists and bonuses can draw, as many as <paramref name="blocks"/>
    /// blocks' draws hold in play at once (one each), and rabbits as many as a draw places on each; one
    /// of what the other rules place (chests, scrolls, tower parts), and coin groups for
    /// <paramref name="goldPointsAtOnce"/> gold points: all of them, not a guess of the draws.
    /// </summary>
    internal void AddKindsToCopyAhead(List<(Entity Template, int Count)> into, int blocks, int goldPointsAtOnce)
    {
        foreach (var data in _data.Values)
        {
            IPlacesEntities.Note(into, data.BonusEntity, blocks);
            foreach (var phase in data.PhaseData)
                foreach (var entity in phase.Entities)
                    IPlacesEntities.Note(into, entity, blocks);
        }
        IPlacesEntities.Note(into, _rabbitsSpawnTemplate, blocks * _rabbitsSpawnCount.Max);
        IPlacesEntities.Note(into, _weaponChest, 1);
        IPlacesEntities.Note(into, _spellItem, 1);
        IPlacesEntities.Note(into, _coinGroup, goldPointsAtOnce);
        if (LockedChestsDescriptions.Instance is { } chests)
            foreach (var row in chests.Descriptions)
                IPlacesEntities.Note(into, row.Chest, 1);
        foreach (var skin in TowerSkinsData.Data)
            IPlacesEntities.Note(into, skin.CollectableItemTemplate, 1);
    }
}
