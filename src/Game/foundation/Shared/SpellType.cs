/// <summary>
/// Numbers single spells with gaps, so values don't serve as list positions or as shifts into
/// ObjectiveSpellType.
/// </summary>
public enum SpellType
{
    MagicSword = 1,
    MagicSpear = 2,
    Dive = 3,
    Carnage = 4,
    DragonBreath = 5,
    Mjolnir = 6,
    DragonStorm = 9,
    GreatHammer = 11,
    IceThorn = 13,
    Firefly = 14,
    Discharge = 15,
    FireStrike = 17,
    Meteor = 18,
}
