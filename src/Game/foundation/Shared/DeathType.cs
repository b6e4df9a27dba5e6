/// <summary>How a monster died; objectives count kills by these flags.</summary>
[Flags]
public enum DeathType
{
    Undefined = 0,
    TnT = 1,
    Sword = 2,
    Axe = 4,
    Knife = 8,
    Bomb = 16,
    Abyss = 32,
    Windmill = 64,
    Flail = 128,
    Hammer = 256,
    Lance = 512,
    ThrowingSpears = 1024,
    Shurikens = 2048,
    Rockets = 4096,
    Pistol = 8192,
    Blunderbuss = 16384,
    Cannon = 32768,
    Scythe = 65536,
    StakeGun = 131072,
    Spell = 262144,
    Weapon = 262046,
    Any = 524287,
}
