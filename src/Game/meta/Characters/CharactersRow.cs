/*
 * Keeps a pool of picture items that grows in SetCharacters and is reused from one showing to the
 * next. OnEnabled restarts the clock, the pop-in index and the scroll; OnFrame then reveals the
 * items in order and moves the scroll view. The scroll speed is divided by the number of
 * characters, so a longer row takes proportionally longer to cross. OnDisabled switches every item
 * off, so SetCharacters has to be called again for each showing.
 */
using Korvane.Engine;
using Korvane.LockedChests;

namespace Korvane.UI.Screens;

/// <summary>
/// A strip of character pictures (the helmets a chest may hold): they pop in one after another, then
/// the strip scrolls once from its left end to its right end by itself, taking about as long whatever
/// the number of characters.
/// </summary>
public class CharactersRow : Behaviour, ICopiesTemplates
{
    [Data] private CharacterRowItem? _characterTemplate;
    [Data] private RectTransform? _content;
    [Data] private float _characterDisplayDelay = 0.15f;
    [Data] private ScrollView? _scrollRect;
    [Data] private float _autoScrollTimeOffset = 1f;
    [Data] private float _autoScrollSpeed = 1f;

    private float _initialTimestamp;
    /// <summary>
    /// Index of the next item to reveal; -1 once the reveal is over.
    /// </summary>
    private int _nextCharacterItemIndex = -1;
    private bool _isAutoScrollFinished;
    private float _characterDependentSpeed;
    private readonly List<CharacterRowItem> _characterItems = [];
    private DelayedCallHandle _scrollResetCall;
    private Action? _resetScroll;

    public IReadOnlyList<CharacterRowItem> Items => _characterItems;

    /// <summary>
    /// Adds nothing, since the row makes no copies when created; AddTemplatesCopiedInUse reports
    /// the ones SetCharacters makes.
    /// </summary>
    public void AddCopiedTemplates(List<SceneObject> templates)
    {
    }

    // A row is made the first time a chest shows that many characters, and kept: up to the most any chest shows.
    public void AddTemplatesCopiedInUse(List<SceneObject> templates)
    {
        if (_characterTemplate is null || _content is null || LockedChestsDescriptions.Instance is not { } catalogue)
            return;
        var most = 0;
        foreach (var chest in catalogue.Descriptions)
            most = Math.Max(most, chest.Characters.Count);
        // Counts only the items still to be made: with 3 in the pool and a largest chest of 5, the
        // template is added twice.
        for (var i = _characterItems.Count; i < most; i++)
            templates.Add(_characterTemplate.SceneObject);
    }

    public void SetCharacters(IEnumerable<CharacterController> characters)
    {
        var count = 0;
        foreach (var character in characters)
        {
            CharacterRowItem item;
            // Reuses pooled items first. Those past the new count are not touched here: they are
            // off because OnDisabled switched them off.
            if (count < _characterItems.Count)
            {
                item = _characterItems[count];
                item.SceneObject.SetActive(true);
            }
            else
            {
                if (_characterTemplate is null || _content is null)
                    break;
                item = SceneObject.Instantiate(_characterTemplate.SceneObject, _content.Transform).GetComponent<CharacterRowItem>()!;
                item.SceneObject.SetActive(true);
                // The item is active but its content starts hidden, so that OnFrame can pop it in.
                // Reused items had theirs hidden by OnDisabled.
                item.AnimatedContent?.SetActive(false);
                _characterItems.Add(item);
            }
            item.SetCharacter(character);
            count++;
        }
        // Share of the full scroll per second: at speed 1, 5 characters give 0.2 and a 5 s trip,
        // 10 give 0.1 and 10 s. An empty row gets 0 instead of a division by zero.
        _characterDependentSpeed = count == 0 ? 0f : _autoScrollSpeed / count;
    }

    protected override void OnEnabled()
    {
        _initialTimestamp = Now;
        _nextCharacterItemIndex = 0;
        _isAutoScrollFinished = false;
        DelayedCalls.NextFrame(ref _scrollResetCall, _resetScroll ??= () =>
        {
            if (_scrollRect is not null)
                _scrollRect.HorizontalNormalizedPosition = 0f;
        });
    }

    protected override void OnDisabled()
    {
        DelayedCalls.Stop(ref _scrollResetCall);
        // The row also switches off its own object, so it has to be activated again to be shown.
        SceneObject.SetActive(false);
        foreach (var item in _characterItems)
        {
            item.SceneObject.SetActive(false);
            item.AnimatedContent?.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        var t = Now - _initialTimestamp;
        // Item n is due at n times the delay: at 0.15 s, items 0, 1 and 2 come at about 0, 0.15
        // and 0.3 s. At most one appears per frame, so a long frame is caught up over the next
        // ones. A delay of 0 or less skips the division and reveals one item per frame.
        if (_nextCharacterItemIndex >= 0 && (_characterDisplayDelay <= 0f || (int)(t / _characterDisplayDelay) >= _nextCharacterItemIndex))
        {
            if (_nextCharacterItemIndex < _characterItems.Count)
                _characterItems[_nextCharacterItemIndex].AnimatedContent?.SetActive(true);
            _nextCharacterItemIndex++;
            if (_nextCharacterItemIndex >= _characterItems.Count)
                _nextCharacterItemIndex = -1;
        }
        if (_isAutoScrollFinished || t < _autoScrollTimeOffset || _scrollRect is null)
            return;
        // The position is read back each frame, so the scroll goes on from wherever the view now
        // is. Once the end is seen the flag stops it until the next OnEnabled, even if the view is
        // moved back.
        var position = _scrollRect.HorizontalNormalizedPosition;
        if (position < 1f)
            _scrollRect.HorizontalNormalizedPosition = position + _characterDependentSpeed * Runtime!.Clock.DeltaTime;
        else
            _isAutoScrollFinished = true;
    }

    private float Now => (float)(Runtime?.Clock.Time ?? 0);
}
