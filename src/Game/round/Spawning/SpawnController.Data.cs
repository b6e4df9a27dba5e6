/*
 * Feeds PlaceWorldEntity, which tries the bonus first outside Summerland, then draws from the list
 * at the phase's index.
 */
using Korvane.Engine;

// The spawn tables: per world a bonus and, per phase, the entities to draw from.
public sealed partial class SpawnController
{
    public sealed class WorldSpawnData
    {
        [Data] private Entity? _bonusEntity;
        /// <summary>
        /// In percent against a roll of 0 to 99: 25 wins on 0 to 24.
        /// </summary>
        [Data] private float _bonusEntityChance;
        /// <summary>
        /// Outside Summerland, index 0 serves below 100 points, 1 below 200, 2 from there on.
        /// </summary>
        [Data] private List<PhaseSpawnData> _phaseData = [];

        public WorldSpawnData()
        {
        }

        internal WorldSpawnData(Entity? bonusEntity, float bonusEntityChance, params List<Entity>[] phases)
        {
            _bonusEntity = bonusEntity;
            _bonusEntityChance = bonusEntityChance;
            foreach (var phase in phases)
                _phaseData.Add(new PhaseSpawnData(phase));
        }

        public Entity? BonusEntity => _bonusEntity;
        public float BonusEntityChance => _bonusEntityChance;
        public List<PhaseSpawnData> PhaseData => _phaseData;
    }

    public sealed class PhaseSpawnData
    {
        /// <summary>
        /// Drawn by index, so listing an entity twice doubles its odds.
        /// </summary>
        [Data] private List<Entity> _entities = [];

        public PhaseSpawnData()
        {
        }

        /// <summary>
        /// Keeps the caller's list itself, so later changes to it affect the draws.
        /// </summary>
        internal PhaseSpawnData(List<Entity> entities) => _entities = entities;

        public List<Entity> Entities => _entities;
    }
}
