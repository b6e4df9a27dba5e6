/*
 * Presents one notice in two forms that share the message and differ in the button offered. Show
 * picks the form; enabling and disabling the window attach and detach the three click handlers.
 * Login and got-it both close the window before handing over to SocialNetworksManager, while quit
 * leaves it open and asks the runtime to end the game.
 */
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The real-name notice: log in (or verify) to play, or quit. It blocks nothing by itself.</summary>
public class AuthenticatedWindow : Window
{
    /// <summary>
    /// The whole sentence is the localization key, so changing its wording breaks the lookup of its
    /// translations.
    /// </summary>
    public const string MessageKey = "please enter the game after logging in and real-name authentication";

    [Data] private Label? _messageText;
    [Data] private ButtonComponent? _quitGameButton;
    [Data] private ButtonComponent? _loginButton;
    [Data] private ButtonComponent? _gotItButton;
    [Data] private ChinesePermissionWindow? _permissionsExplanationWindow;

    private Action<ButtonComponent>? _onQuit;
    private Action<ButtonComponent>? _onLogin;
    private Action<ButtonComponent>? _onGotIt;

    public ButtonComponent? QuitGameButton => _quitGameButton;
    public ButtonComponent? LoginButton => _loginButton;
    public ButtonComponent? GotItButton => _gotItButton;
    public ChinesePermissionWindow? PermissionsExplanationWindow => _permissionsExplanationWindow;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_quitGameButton, _onQuit ??= OnQuitClick);
        ButtonComponent.Subscribe(_loginButton, _onLogin ??= OnLoginClick);
        ButtonComponent.Subscribe(_gotItButton, _onGotIt ??= OnGotItClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_quitGameButton, _onQuit);
        ButtonComponent.Unsubscribe(_loginButton, _onLogin);
        ButtonComponent.Unsubscribe(_gotItButton, _onGotIt);
    }

    /// <summary>The login form (<paramref name="isLogin"/>) or the verification form of the notice.</summary>
    public void Show(bool isLogin)
    {
        SceneObject.SetActive(true);
        // Both buttons are hidden first because the window may still carry its other form:
        // Show(true) after Show(false) must leave login visible and got-it hidden. The quit button
        // is left as it is.
        _loginButton?.SceneObject.SetActive(false);
        _gotItButton?.SceneObject.SetActive(false);
        if (_messageText is not null)
            _messageText.Text = LocalizationText.GetText(MessageKey);
        (isLogin ? _loginButton : _gotItButton)?.SceneObject.SetActive(true);
    }

    private void OnQuitClick(ButtonComponent button)
    {
        // The component's own runtime is asked first and the current one only when it has none;
        // with neither, the click just logs.
        Log.Info("退出了");
        (Runtime ?? Runtime.Current)?.RequestQuit();
    }

    private void OnLoginClick(ButtonComponent button)
    {
        SceneObject.SetActive(false);
        SocialNetworksManager.Authenticate(SocialNetworkType.ChineseGames, null);
    }

    private void OnGotItClick(ButtonComponent button)
    {
        SceneObject.SetActive(false);
        SocialNetworksManager.ShowVerified("NONE");
    }
}
