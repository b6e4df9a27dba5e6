using Korvane.Engine;

namespace Korvane.Level;

/// <summary>The intro block that shows a spell pickup.</summary>
public class SpellIntroLevelBlock : IntroLevelBlock
{
    [Data] private SpellItem? _spellItem;

    public SpellItem? SpellItem => _spellItem;
}
