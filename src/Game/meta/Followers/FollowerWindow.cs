using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The follower kinds, one row each: choose who goes out with the hero, buy one for stars, or try one for a few rounds.</summary>
public class FollowerWindow : Window, ICopiesTemplates
{
    [Data] private Transform? _content;
    [Data] private FollowerWindowItem? _item;

    private readonly List<FollowerWindowItem> _items = [];

    public IReadOnlyList<FollowerWindowItem> Items => _items;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_item is null || _content is null)
            return;
        foreach (var (type, data) in FollowersData.Data)
        {
            var o = Runtime!.Instantiate(_item.SceneObject, null);
            o.SetActive(false);
            var item = o.GetComponent<FollowerWindowItem>()!;
            item.FollowerType = type;
            o.Transform.SetParent(_content, false);
            o.Name = data.Name + "Item";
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
