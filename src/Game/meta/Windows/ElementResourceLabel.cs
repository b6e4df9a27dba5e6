/*
 * Shows a number as a row of icons, where the active icons themselves are the stored value.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows.RewardWindows;

/// <summary>The arrived amount as that many icons; icons are made once and reused.</summary>
public class ElementResourceLabel : ResourceLabel
{
    [Data] private SceneObject? _template;
    private readonly List<SceneObject> _instansiatedObjects = [];

    public override int Value
    {
        get
        {
            var count = 0;
            foreach (var o in _instansiatedObjects)
                if (o.ActiveSelf)
                    count++;
            return count;
        }
        set
        {
            // The pool only grows: going from 5 to 3 hides two icons and keeps them for later.
            // Without a template none are made, and Value reads 0.
            while (_template is not null && _instansiatedObjects.Count < value)
                _instansiatedObjects.Add(Runtime!.Instantiate(_template, Transform));
            for (var i = 0; i < _instansiatedObjects.Count; i++)
                _instansiatedObjects[i].SetActive(i < value);
        }
    }
}
