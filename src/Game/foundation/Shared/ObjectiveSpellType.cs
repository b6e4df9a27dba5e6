/// <summary>
/// Spells as combinable bits; Any is the sum of them all, so a new bit must be added to it.
/// </summary>
[Flags]
public enum ObjectiveSpellType
{
    Undefined = 0,
    MagicSword = 2,
    MagicSpear = 4,
    Dive = 8,
    Carnage = 16,
    DragonBreath = 32,
    Mjolnir = 64,
    DragonStorm = 128,
    GreatHammer = 256,
    IceThorn = 512,
    Firefly = 1024,
    Discharge = 2048,
    FireStrike = 4096,
    Meteor = 8192,
    Any = 16382,
}
