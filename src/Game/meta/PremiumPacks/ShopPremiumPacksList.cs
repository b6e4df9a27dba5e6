/*
 * Keeps one card per pack on offer in step with PremiumPackManager and moves the row by itself.
 * OnCreated first replays the present state through OnAvailabilityChanged, then subscribes it to
 * the manager's event, so both go the same way: a card is copied from its template or taken out,
 * and FitRow adjusts the height. OnFrame sets the page marks and counts down to the next swing,
 * while the drag handlers hold that countdown and restart it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// The shop's carousel of pack cards: a card per pack on offer, swinging slowly from end to end while
/// nobody drags it, with a page mark when it holds more than one card. Drags also reach the shop's own
/// vertical scroll, so the page still scrolls over the carousel.
/// </summary>
public class ShopPremiumPacksList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, ICopiesTemplates
{
    private const float FlingSpeed = 100f;

    [Data] private List<PremiumPackView> _premiumPackTemplates = [];
    [Data] private SceneObject? _pages;
    [Data] private SceneObject[] _pageIndices = [];
    [Data] private ScrollView? _owningScroll;
    [Data] private ScrollView? _contentScroll;
    [Data] private float _pingPongTimeout = 4f;

    private readonly List<PremiumPackView> _premiumPackViews = [];
    private bool _isDragging;
    private float _remainingPingPongDelay;
    private Action<PremiumPackDescription, bool>? _onAvailabilityChanged;
    private DelayedCallHandle _scrollToEnd;
    private Action? _toRightEnd;
    private LayoutElement? _layout;
    private float _height;

    public IReadOnlyList<PremiumPackView> Cards => _premiumPackViews;

    // The card of the pack offered next, copied ahead: an offer often begins in play (a chest gathered).
    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        if (PremiumPackManager.UpcomingPack is { } pack && FindTemplate(pack.ProductId) is { } template)
            templates.Add(template.SceneObject);
    }

    protected override void OnCreated()
    {
        _layout = GetComponent<LayoutElement>();
        // Read before the first FitRow, which overwrites PreferredHeight; read later, it could be
        // 0 and the row would never open.
        if (_layout is not null)
            _height = _layout.PreferredHeight;
        // An offer may have begun before this list existed. Descriptions not on offer find no card
        // and change nothing.
        foreach (var description in PremiumPackManager.Descriptions)
            OnAvailabilityChanged(description, ReferenceEquals(description, PremiumPackManager.ActivePremiumPackDescription));
        PremiumPackManager.PremiumPackAvailabilityChanged += _onAvailabilityChanged ??= OnAvailabilityChanged;
        FitRow();
    }

    // Without a pack on offer the row takes no room on the shop page.
    private void FitRow()
    {
        if (_layout is null)
            return;
        var height = _premiumPackViews.Count > 0 ? _height : 0f;
        _layout.PreferredHeight = height;
        _layout.MinHeight = height;
    }

    /// <summary>
    /// The event is static, so a handler left on it would still be called after the list is gone.
    /// </summary>
    protected override void OnDestroyed() => PremiumPackManager.PremiumPackAvailabilityChanged -= _onAvailabilityChanged;

    private void OnAvailabilityChanged(PremiumPackDescription? description, bool available)
    {
        if (description is null)
            return;
        // Looked up first, so a repeated announcement shows the same card again instead of adding
        // a second.
        var card = Find(description.ProductId);
        if (available)
        {
            if (card is null)
            {
                var template = FindTemplate(description.ProductId);
                if (template is null)
                {
                    Log.Error("Unable to find pack for: " + description.ProductId, this);
                    return;
                }
                var parent = _contentScroll?.Content?.Transform ?? Transform;
                card = Runtime!.Instantiate(template.SceneObject, parent).GetComponent<PremiumPackView>()!;
                _premiumPackViews.Add(card);
            }
            card.Show();
        }
        else if (card is not null)
        {
            card.SceneObject.SetActive(false);
            _premiumPackViews.Remove(card);
        }
        FitRow();
    }

    protected override void OnEnabled()
    {
        // Half the usual delay: with 4 seconds set, the first swing comes after 2 and later ones
        // every 4, unless a drag intervenes.
        _remainingPingPongDelay = _pingPongTimeout / 2f;
        // Stopped first, so that quick hiding and showing leaves only one jump pending.
        DelayedCalls.Stop(ref _scrollToEnd);
        _scrollToEnd = DelayedCalls.Instance.AfterFrames(5, _toRightEnd ??= () =>
        {
            if (_contentScroll is not null)
                _contentScroll.HorizontalNormalizedPosition = 1f;
        });
    }

    protected override void OnDisabled() => DelayedCalls.Stop(ref _scrollToEnd);

    public void OnBeginDrag(PointerEvent e)
    {
        _owningScroll?.OnBeginDrag(e);
        _isDragging = true;
    }

    public void OnDrag(PointerEvent e) => _owningScroll?.OnDrag(e);

    public void OnEndDrag(PointerEvent e)
    {
        _owningScroll?.OnEndDrag(e);
        // Only a nearly still release is pushed, towards the nearer end: stopped at 0.7 it gets
        // -100, at 0.3 it gets 100. A faster one keeps its own speed.
        if (_contentScroll is not null && Math.Abs(_contentScroll.Velocity.X) <= 1f)
            _contentScroll.Velocity = new Vector2(_contentScroll.HorizontalNormalizedPosition > 0.5f ? -FlingSpeed : FlingSpeed, 0f);
        _isDragging = false;
        _remainingPingPongDelay = _pingPongTimeout;
    }

    protected override void OnFrame()
    {
        var position = _contentScroll?.HorizontalNormalizedPosition ?? 0f;
        var several = _premiumPackViews.Count > 1;
        if (_pages is not null && _pages.ActiveSelf != several)
            _pages.SetActive(several);
        // The two tests are opposites, so one mark goes on as the other goes off; 0.5 itself
        // belongs to the first.
        if (_pageIndices.Length >= 2)
        {
            SetActive(_pageIndices[0], position <= 0.5f);
            SetActive(_pageIndices[1], position > 0.5f);
        }
        if (_isDragging || _contentScroll is null)
            return;
        _remainingPingPongDelay -= Runtime!.Clock.DeltaTime;
        if (_remainingPingPongDelay > 0f)
            return;
        _remainingPingPongDelay = _pingPongTimeout;
        // The signs are the reverse of OnEndDrag's, sending the row to the far end: at 1 it is set
        // to 0.999 and gets 100, at 0 it is set to 0.001 and gets -100.
        var clamped = Math.Clamp(position, 0.001f, 0.999f);
        _contentScroll.HorizontalNormalizedPosition = clamped;
        _contentScroll.Velocity = new Vector2(clamped < 0.5f ? -FlingSpeed : FlingSpeed, 0f);
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active)
            o.SetActive(active);
    }

    private PremiumPackView? Find(string productId)
    {
        foreach (var card in _premiumPackViews)
            if (card.ProductId == productId)
                return card;
        return null;
    }

    /// <summary>
    /// Null means no such template: AddCopiedTemplates passes over it, while OnAvailabilityChanged
    /// logs an error and adds no card.
    /// </summary>
    private PremiumPackView? FindTemplate(string productId)
    {
        foreach (var template in _premiumPackTemplates)
            if (template.ProductId == productId)
                return template;
        return null;
    }
}
