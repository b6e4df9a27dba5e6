using Korvane.Engine;

/// <summary>
/// Stand-in for the start, game and game-over screens' taps until the screens are built: a tap on the
/// start screen starts the round, a tap while a revive is offered takes it (the offer runs out after
/// the configured time), and a tap after the game over restarts.
/// </summary>
public class RoundStarter : Behaviour
{
    private float _reviveOfferTime;

    protected override void OnFrame()
    {
        var game = GameController.Instance;
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive() || GameController.isGameStarted || !GameData.Tutorial.IsInitialTutorialComplete)
        {
            _reviveOfferTime = 0;
            return;
        }
        var tapped = TouchBegan();
        if (game.isGameOver)
        {
            if (tapped)
                game.GameReset();
        }
        else if (hero!.IsDead)
        {
            _reviveOfferTime += Runtime!.Clock.UnscaledDeltaTime;
            if (tapped)
                game.OnRevive();
            else if (_reviveOfferTime >= GameSettings.ReviveOfferDuration.TotalSeconds)
                game.OnGameOver();
            if (tapped || _reviveOfferTime >= GameSettings.ReviveOfferDuration.TotalSeconds)
                _reviveOfferTime = float.NegativeInfinity;
        }
        else if (tapped)
        {
            game.StartRound();
        }
    }

    private bool TouchBegan()
    {
        var input = Runtime!.Input;
        for (var i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began)
                return true;
        return false;
    }
}
