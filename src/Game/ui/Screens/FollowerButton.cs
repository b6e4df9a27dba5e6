/*
 * Keeps the button's two images in step with the selected follower while the button is enabled.
 * OnEnabled subscribes and also applies the current value, since changes made while disabled were
 * not heard.
 */
using Korvane.Engine;

namespace Korvane.UI.Screens;

/// <summary>The start page's follower button: the selected follower's icon, or the empty-slot image.</summary>
public class FollowerButton : ButtonComponent
{
    [Data] private Image? _icon;
    [Data] private Image? _noFollowerIcon;

    private Action<FollowerType?>? _onSelected;

    protected override void OnEnabled()
    {
        GameData.Followers.SelectedFollowerType.Changed += _onSelected ??= Apply;
        Apply(GameData.Followers.SelectedFollowerType.Value);
    }

    protected override void OnDisabled()
    {
        if (_onSelected is not null)
            GameData.Followers.SelectedFollowerType.Changed -= _onSelected;
    }

    private void Apply(FollowerType? follower)
    {
        // No selection, or a type with no entry in the follower data, falls through to the
        // empty-slot image.
        if (follower is { } type && FollowersData.Data.TryGetValue(type, out var data))
        {
            _noFollowerIcon?.SceneObject.SetActive(false);
            if (_icon is null)
                return;
            _icon.SceneObject.SetActive(true);
            _icon.Sprite = data.Icon;
            _icon.RectTransform.AnchoredPosition = data.ButtonIconOffset;
            // Comes after the sprite is assigned, because the native size is taken from the
            // current sprite.
            _icon.SetNativeSize();
            return;
        }
        _noFollowerIcon?.SceneObject.SetActive(true);
        _icon?.SceneObject.SetActive(false);
    }
}
