/*
 * Wires the follow buttons once at creation and leaves the choice of visible ones to Apply.
 * Creation ends by switching the object off, so it stays hidden until other code activates it.
 * Apply runs at each enabling with the current language and again at each language change; that
 * subscription lasts until destruction, not just until disabling.
 */
using Korvane.Engine;
using Assets.Scripts.Services.SocialNetworking;

namespace Korvane.UI;

/// <summary>Links to the game's pages on the social networks that the player's language suggests.</summary>
public class FollowUsComponent : DisplayableComponent
{
    [Data] private ButtonComponent? _facebookButton;
    [Data] private ButtonComponent? _vkButton;
    [Data] private ButtonComponent? _weiboButton;

    private Action<SystemLanguage>? _onLanguageChanged;

    protected override void OnCreated()
    {
        ButtonComponent.Subscribe(_facebookButton, static _ => SocialNetworksManager.ProcessFollowFbRequest());
        ButtonComponent.Subscribe(_vkButton, static _ => SocialNetworksManager.ProcessFollowVkRequest());
        ButtonComponent.Subscribe(_weiboButton, static _ => SocialNetworksManager.ProcessFollowWeiboRequest());
        LocalizationText.Language.Changed += _onLanguageChanged ??= Apply;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => LocalizationText.Language.Changed -= _onLanguageChanged;

    protected override void OnEnabled() => Apply(LocalizationText.Language.Value);

    private void Apply(SystemLanguage language)
    {
        // Any of the three Chinese values leaves Weibo alone; Russian shows Facebook and VK; every
        // other language shows Facebook alone.
        var chinese = language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        var russian = language == SystemLanguage.Russian;
        _facebookButton?.SceneObject.SetActive(!chinese);
        _vkButton?.SceneObject.SetActive(russian);
        _weiboButton?.SceneObject.SetActive(chinese);
    }
}
