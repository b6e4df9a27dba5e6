namespace Korvane.Objectives;

/// <summary>What a destroy objective counts; the monster kinds together make <see cref="Monster"/>.</summary>
[Flags]
public enum DestroyableObjectType
{
    Undefined = 0,
    TnT = 1,
    BigMonster = 2,
    Boss = 4,
    Bridge = 8,
    VolcanoStoneBlock = 16,
    ShieldMonster = 32,
    ArmedMonster = 64,
    HairyMonster = 128,
    HelmetMonster = 256,
    Monster = 482,
}
