/*
 * Adds one icon for each acquired spell that is not the hero's active one, placing it by how many
 * are already there. Creation derives the grid offsets from the template's width, and
 * ElementPosition turns an index into a place with them. The offsets are static, so the instance
 * created last sets them for all. Disabling destroys the icons, and the next enabling starts from
 * an empty set.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Small icons of every further spell the hero picks up in a round, on a zigzag of diamonds.</summary>
public class AcquiredSpellsSet : DisplayableComponent
{
    private const float HalfDiagonal = 0.5f * 1.4142135f;

    [Data] private AcquiredSpellElement? _template;
    [Data] private RectTransform? _contentTransform;
    [Data] private float _spacing = 6f;
    private readonly List<AcquiredSpellElement> _elements = [];
    private static float _deltaOffset;
    private static float _leftOffset;
    private Action<CharacterController, Spell>? _onSpellAcquired;

    public IReadOnlyList<AcquiredSpellElement> Elements => _elements;

    public static float DeltaOffset => _deltaOffset;

    public static float LeftOffset => _leftOffset;

    protected override void OnCreated()
    {
        // A square turned by 45 degrees reaches about 0.707 of its side from the centre. A width
        // of 40 with spacing 6 gives a left offset of about 28.3 and a step of about 34.3.
        var width = _template is null ? 0f : RectTransform.Of(_template.SceneObject).SizeDelta.X;
        _deltaOffset = _spacing + width * HalfDiagonal;
        _leftOffset = _deltaOffset - _spacing;
    }

    protected override void OnEnabled() => CharacterController.SpellAcquired += _onSpellAcquired ??= OnSpellAcquired;

    protected override void OnDisabled()
    {
        CharacterController.SpellAcquired -= _onSpellAcquired;
        foreach (var element in _elements)
            SceneObject.Destroy(element.SceneObject);
        _elements.Clear();
    }

    /// <summary>Where the n-th element sits: three to a row, every other one raised half a row.</summary>
    public static Vector2 ElementPosition(int n) =>
        new(_deltaOffset * (n % 3) + _leftOffset, _deltaOffset * (2 * (n / 3) + ((n % 3) % 2)));

    private void OnSpellAcquired(CharacterController? hero, Spell spell)
    {
        if (hero is null || ReferenceEquals(spell, hero.ActiveSpell) || _template is null || spell.SpellData is null)
            return;
        var parent = _contentTransform is not null ? _contentTransform.SceneObject.Transform : Transform;
        var element = SceneObject.Instantiate(_template.SceneObject, parent).GetComponent<AcquiredSpellElement>()!;
        element.SceneObject.SetActive(true);
        // The count is read before the element is added, so the first icon takes index 0. Index 4
        // lands in the middle column, three steps up.
        RectTransform.Of(element.SceneObject).AnchoredPosition = ElementPosition(_elements.Count);
        _elements.Add(element);
        element.Setup(spell.SpellData);
    }
}
