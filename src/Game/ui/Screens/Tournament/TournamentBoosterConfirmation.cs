/*
 * Sells the doubling of the finished tournament's reward for crowns. OnConfirm checks the balance,
 * locks the window and passes the request to the TournamentManager, whose answer comes back to
 * OnAnswer. A positive answer charges the crowns and hides the window, while a negative one
 * unlocks it for another try.
 */
using Korvane.Engine;
using Korvane.Objectives.Tournaments;
using Korvane.UI.Components;
using Korvane.UI.Windows;

namespace Korvane.UI.Screens.Tournament;

/// <summary>Doubles the finished tournament's reward for crowns; the crowns go only once the server agreed.</summary>
public class TournamentBoosterConfirmation : Window
{
    [Data] private TournamentManager? _tournamentManager;
    [Data] private ButtonComponent? _confirmButton;
    [Data] private Label? _boosterPriceLabel;
    [Data] private SceneObject? _connectionProblemLabel;
    [Data] private SceneObject? _loader;

    private Action<ButtonComponent>? _onConfirm;
    private Action<bool>? _onAnswer;

    /// <summary>
    /// Searches the scene only when the reference is unset or no longer alive, then keeps what it
    /// found.
    /// </summary>
    private TournamentManager? Manager => _tournamentManager.IsAlive() ? _tournamentManager : _tournamentManager = Runtime?.FindFirst<TournamentManager>();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_confirmButton, _onConfirm ??= OnConfirm);
        // A successful purchase hides the window while it is still locked, so each opening has to
        // restore the controls and clear the old problem message.
        if (EscapeComponent is not null)
            EscapeComponent.IsBlocked = false;
        _closeButton?.Show();
        _confirmButton?.Show();
        _connectionProblemLabel?.SetActive(false);
        _loader?.SetActive(false);
        if (_boosterPriceLabel is not null)
            _boosterPriceLabel.Text = Money.ToString(TournamentSettngs.BoosterPrice, ResourceType.Crowns);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_confirmButton, _onConfirm);
    }

    private void OnConfirm(ButtonComponent button)
    {
        var price = TournamentSettngs.BoosterPrice;
        if (!GameData.Resources.HasEnoughResource(ResourceType.Crowns, price, true))
            return;
        // Locked until the answer arrives, so the player can't confirm twice or close the window
        // with a request pending.
        if (EscapeComponent is not null)
            EscapeComponent.IsBlocked = true;
        _closeButton?.Hide(true, null);
        _confirmButton?.Hide(true, null);
        _loader?.SetActive(true);
        if (Manager is not { } manager)
        {
            // With no manager to ask, the failure path is run directly; otherwise the window would
            // stay locked behind its loader.
            OnAnswer(false);
            return;
        }
        manager.TryToDoubleReward(_onAnswer ??= OnAnswer);
    }

    private void OnAnswer(bool isDoubled)
    {
        if (isDoubled)
        {
            // The charge waits for the positive answer, so a failed request costs nothing.
            GameData.Resources.Charge(ResourceType.Crowns, TournamentSettngs.BoosterPrice);
            Hide(true, null);
            return;
        }
        _loader?.SetActive(false);
        if (EscapeComponent is not null)
            EscapeComponent.IsBlocked = false;
        _closeButton?.Show();
        _confirmButton?.Show();
        _connectionProblemLabel?.SetActive(true);
    }
}
