using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// Pays interface rewards with flying icons: a reward is split into a few icons that appear in a source
/// rectangle and fly to the balance counter, each paying its share on arrival. Icons still flying when
/// the page changes are paid at once, so no reward is lost to a closed page. A reward's icons are
/// copied ahead at the start, and kept once paid for the next reward's.
/// </summary>
public sealed class ResourceRewardEffect : StaticSceneSingleton<ResourceRewardEffect>, ICopiesTemplates
{
    public const string UndefinedTypeMessage = "Undefined ResourceType: ";

    [Data] private Dictionary<ResourceType, RewardEffectData> _visualizationData = [];

    private readonly List<FlyingResourceReward> _inFlight = [];
    private Action<ScreenName, ScreenName>? _onScreenChanging;
    private Action<FlyingResourceReward>? _onApplied;

    /// <summary>The icons spawned and not yet paid.</summary>
    public IReadOnlyList<FlyingResourceReward> InFlight => _inFlight;

    protected override void OnCreated()
    {
        base.OnCreated();
        ScreensManager.ScreenChanging += _onScreenChanging ??= (_, _) => ApplyAll();
        FlyingResourceReward.Applied += _onApplied ??= OnIconApplied;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ScreensManager.ScreenChanging -= _onScreenChanging;
        FlyingResourceReward.Applied -= _onApplied;
        ApplyAll();
    }

    /// <summary>Pays every icon still flying.</summary>
    public void ApplyAll()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
            if (i < _inFlight.Count)
                _inFlight[i].ApplyReward();
        _inFlight.Clear();
    }

    private void OnIconApplied(FlyingResourceReward icon) => _inFlight.Remove(icon);

    public void AddCopiedTemplates(List<SceneObject> templates)
    {
    }

    public void AddTemplatesCopiedInUse(List<SceneObject> templates)
    {
        foreach (var data in _visualizationData.Values)
        {
            if (data.Template is not { } template)
                continue;
            var have = Runtime is { } runtime ? runtime.CopiesAheadOf(template.SceneObject) + runtime.KeptFor(template.SceneObject) : 0;
            for (var i = have; i < data.CopiesAhead; i++)
                templates.Add(template.SceneObject);
        }
    }

    /// <summary>
    /// Spawns the icons of a reward inside <paramref name="spawnOrigin"/>, flying to <paramref name="target"/>
    /// or the resource's counter. <paramref name="resourcePerElement"/> -1 splits by the resource's settings.
    /// </summary>
    public static List<FlyingResourceReward> Spawn(ResourceType type, int amount, RectTransform? spawnOrigin, int resourcePerElement = -1,
        Action<int>? onArrived = null, RectTransform? target = null)
    {
        var effect = Instance;
        if (!effect._visualizationData.TryGetValue(type, out var data))
        {
            Log.Error(UndefinedTypeMessage + type);
            return [];
        }
        var perElement = resourcePerElement == -1
            ? Math.Max(1, data.Threshold == 0 ? 0 : amount / data.Threshold) * data.ElementCapacity
            : resourcePerElement;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        if (spawnOrigin is not null)
            spawnOrigin.GetWorldCorners(corners);
        var icons = effect.Create(data, amount, perElement, onArrived, target?.Transform ?? data.Target?.Transform);
        foreach (var icon in icons)
        {
            var x = GameRandom.Range(corners[0].X, corners[2].X);
            var y = GameRandom.Range(corners[0].Y, corners[2].Y);
            FlightStep.Place(icon.Transform, new System.Numerics.Vector2(x, y));
            var p = icon.Transform.LocalPosition;
            icon.Transform.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, 1f);
            icon.SceneObject.SetActive(true);
        }
        return icons;
    }

    /// <summary>
    /// Credits a bought or earned amount at once, then flies its icons, which pay nothing more: a purchase
    /// is never lost to a quit while its icons fly.
    /// </summary>
    public static List<FlyingResourceReward> SpawnPaid(ResourceType type, int amount, RectTransform? spawnOrigin)
    {
        GameData.Resources.Add(new Money(amount, type));
        var icons = Spawn(type, amount, spawnOrigin);
        foreach (var icon in icons)
            icon.IsPaid = true;
        return icons;
    }

    /// <summary>The reward windows' form: the icons are made, inactive and unplaced, for the window to place and start.</summary>
    public static List<FlyingResourceReward> Spawn(ResourceType type, int amount, int resourcePerElement, Action<int>? onArrived, Transform target)
    {
        var effect = Instance;
        if (!effect._visualizationData.TryGetValue(type, out var data))
        {
            Log.Error(UndefinedTypeMessage + type);
            return [];
        }
        return effect.Create(data, amount, resourcePerElement, onArrived, target);
    }

    private List<FlyingResourceReward> Create(RewardEffectData data, int amount, int perElement, Action<int>? onArrived, Transform? target)
    {
        var icons = new List<FlyingResourceReward>();
        if (data.Template is null || amount <= 0)
            return icons;
        var count = perElement <= 0 ? 0 : amount / perElement;
        // A reward smaller than one icon's share still flies, as one icon carrying all of it.
        if (count == 0)
        {
            count = 1;
            perElement = amount;
        }
        for (var i = 0; i < count; i++)
        {
            var o = Runtime!.Instantiate(data.Template.SceneObject, Transform);
            o.SetActive(false);
            var icon = o.GetComponent<FlyingResourceReward>()!;
            icon.Setup(target, i == count - 1 ? perElement + amount % perElement : perElement);
            icon.OnArrived = onArrived;
            icons.Add(icon);
            _inFlight.Add(icon);
        }
        return icons;
    }

    /// <summary>How one resource flies: its icon, its counter, and how a reward is split.</summary>
    public sealed class RewardEffectData
    {
        [Data] private RectTransform? _target;
        [Data] private FlyingResourceReward? _template;
        [Data] private int _elementCapacity = 1;
        [Data] private int _threshold = 10;
        // Icons copied at the start: the first reward of that many flies without copying.
        [Data] private int _copiesAhead;

        public RectTransform? Target => _target;
        public FlyingResourceReward? Template => _template;
        public int ElementCapacity => _elementCapacity;
        public int Threshold => _threshold;
        public int CopiesAhead => _copiesAhead;
    }
}
