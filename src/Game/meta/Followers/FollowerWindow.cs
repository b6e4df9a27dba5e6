using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The follower kinds, one row each: choose who goes out with the hero, buy one for stars, or try one for a few rounds.</summary>
public class FollowerWindow : Window, ICopiesTemplates
{
    [Data] private Transform? _content;
    [Data] private FollowerWindowItem? _item;

    private readonly List<FollowerWindowItem> _items = [];
    private string[]? _itemNames;

    public IReadOnlyList<FollowerWindowItem> Items => _items;

    // Prepared ahead with its page: the rows' list and names are made now, not at the first showing.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _items.EnsureCapacity(FollowersData.Data.Count);
        _itemNames ??= ItemNames();
    }

    private static string[] ItemNames()
    {
        var names = new string[FollowersData.Data.Count];
        var i = 0;
        foreach (var (_, data) in FollowersData.Data)
            names[i++] = data.Name + "Item";
        return names;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_item is null || _content is null)
            return;
        // Made ahead unless the followers' data came after.
        var names = _itemNames is { } made && made.Length == FollowersData.Data.Count ? made : ItemNames();
        var n = 0;
        foreach (var (type, _) in FollowersData.Data)
        {
            var o = Runtime!.Instantiate(_item.SceneObject, null);
            o.SetActive(false);
            var item = o.GetComponent<FollowerWindowItem>()!;
            item.FollowerType = type;
            o.Transform.SetParent(_content, false);
            o.Name = names[n++];
            o.SetActive(true);
            // The angel comes by itself; it is never offered here.
            if (type == FollowerType.Angel)
                o.SetActive(false);
            _items.Add(item);
        }
    }

    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        if (_item is null || _content is null)
            return;
        for (var i = 0; i < FollowersData.Data.Count; i++)
            templates.Add(_item.SceneObject);
    }
}
