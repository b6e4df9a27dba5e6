namespace Korvane.Game;

/// <summary>What one automatically played round came to.</summary>
public readonly record struct AutoplayRound(int Number, int Score, int Coins, WorldName World, int Phase, int Blocks, int Frames, int Kills)
{
    /// <summary>Chests the hero opened in the round.</summary>
    public int Chests { get; init; }

    /// <summary>The follower that went out with the hero, if any, and the monsters it killed.</summary>
    public FollowerType? Follower { get; init; }

    public int FollowerKills { get; init; }

    /// <summary>The character id the round was played with.</summary>
    public string Hero { get; init; } = "";

    /// <summary>Activations of the hero's castable spell in the round.</summary>
    public int Spells { get; init; }

    /// <summary>How many kinds of monster (templates) the hero killed in the round.</summary>
    public int Kinds { get; init; }

    /// <summary>The weapon kind held in hand all round, if one was asked for, and the monsters it killed.</summary>
    public WeaponType? Weapon { get; init; }

    public int WeaponKills { get; init; }
}
