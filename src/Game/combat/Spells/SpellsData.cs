/// <summary>
/// Stand-in for the spell table until the spells land: the rows the spell tower offers per tower
/// level, which is all the player data reads of it.
/// </summary>
public class SpellsData
{
    private static readonly List<SpellData> Rows = [];

    /// <summary>The rows offered on the given tower level, in the table's order.</summary>
    public static IEnumerable<SpellData> GetTowerLevelSpellsData(int towerLevel)
    {
        foreach (var row in Rows)
            if (row.LevelAvailability == towerLevel)
                yield return row;
    }

    internal static void SetRows(IEnumerable<SpellData> rows)
    {
        Rows.Clear();
        Rows.AddRange(rows);
    }

    public class SpellData
    {
        internal SpellData(SpellType spellType, int levelAvailability)
        {
            SpellType = spellType;
            LevelAvailability = levelAvailability;
        }

        public SpellType SpellType { get; }

        /// <summary>The spell-tower level on which the spell is offered.</summary>
        public int LevelAvailability { get; }
    }
}
