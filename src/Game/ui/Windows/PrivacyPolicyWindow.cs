/*
 * Asks for consent once and runs the caller's callback as soon as consent exists, whether stored
 * earlier or given now. Show either answers at once or opens the window and leaves the rest to the
 * two buttons.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The privacy-policy consent: yes is stored for good and goes on; no quits the game.</summary>
public class PrivacyPolicyWindow : Behaviour
{
    [Data] private ButtonComponent? _yesButton;
    [Data] private ButtonComponent? _notButton;

    private Action? yesCallback;
    private Action<ButtonComponent>? _onYes;
    private Action<ButtonComponent>? _onNo;

    public ButtonComponent? YesButton => _yesButton;
    public ButtonComponent? NotButton => _notButton;

    protected override void OnEnabled()
    {
        ButtonComponent.Subscribe(_yesButton, _onYes ??= OnYesClick);
        ButtonComponent.Subscribe(_notButton, _onNo ??= OnNoClick);
    }

    protected override void OnDisabled()
    {
        ButtonComponent.Unsubscribe(_yesButton, _onYes);
        ButtonComponent.Unsubscribe(_notButton, _onNo);
    }

    public void Show(Action? callback)
    {
        yesCallback = callback;
        // With consent already stored, the callback runs inside this call and the window is not
        // opened.
        if (GameData.PrivacyPolicy.IsPrivacyAgree)
        {
            callback?.Invoke();
            return;
        }
        SceneObject.SetActive(true);
    }

    private void OnYesClick(ButtonComponent button)
    {
        SceneObject.SetActive(false);
        // Stored before the callback runs, so code reached from it already sees the consent.
        GameData.PrivacyPolicy.IsPrivacyAgree = true;
        yesCallback?.Invoke();
    }

    /// <summary>
    /// A refusal is neither stored nor reported to the callback.
    /// </summary>
    private void OnNoClick(ButtonComponent button)
    {
        SceneObject.SetActive(false);
        (Runtime ?? Runtime.Current)?.RequestQuit();
    }
}
