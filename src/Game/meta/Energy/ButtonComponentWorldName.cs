using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The adventures window's world buttons: each button and the world it starts.</summary>
public sealed class ButtonComponentWorldName
{
    [Data] private List<Entry> _entries = [];

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>One world button.</summary>
    public sealed class Entry
    {
        [Data] private ButtonComponent? _key;
        [Data] private WorldName _value;

        public ButtonComponent? Key => _key;
        public WorldName Value => _value;
    }
}
