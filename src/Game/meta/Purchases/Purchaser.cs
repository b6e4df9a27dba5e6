using Assets.Scripts.Services.ServerAPI;
using Korvane.Engine;
using Korvane.Services;

namespace Assets.Scripts.Services;

/// <summary>
/// Runs one purchase at a time. A helmet priced in trophies is charged by the game server, which holds
/// the trophies; the grant follows the success event. Each transaction carries its own tag, so an answer
/// that arrives after its transaction timed out pays its own product and leaves a newer one alone.
/// </summary>
public sealed class Purchaser : SceneSingleton<Purchaser>
{
    public const string IncorrectMoneyTypeMessage = "Incorrect money type";
    public const string RequestDeniedMessage = "Buy request received while other one is still being processed. Request denied.";
    public const string AlreadyCollectedMessage = "Buy request for a character already collected. Request denied.";

    [Data] private float _cancelTimeout = 15f;

    private string _inAppSource = "";
    private bool _isTransactionInProgress;
    private float _remainingCancelTimeout;
    private int _transaction;

    public static event Action<string>? PurchaseStarted;
    public static event Action<PurchasedProduct, string>? PurchaseSucceeded;
    public static event Action<PurchasedProduct?>? PurchaseFailed;

    public static bool IsTransactionInProgress => HasInstance && Instance._isTransactionInProgress;

    public static void BuyCharacterWithTrophies(CharacterController character, string source) => Instance.BuyWithTrophies(character, source);

    private void BuyWithTrophies(CharacterController character, string source)
    {
        var price = character.PriceData.Price;
        if (price.ResourceType != ResourceType.Trophies)
        {
            Log.Error(IncorrectMoneyTypeMessage, this);
            return;
        }
        if (_isTransactionInProgress)
        {
            Log.Error(RequestDeniedMessage, this);
            return;
        }
        // An owned helmet would be paid for and not granted; one on a test drive is still to be bought.
        if (GameData.Characters.IsCollected(character.Id))
        {
            Log.Error(AlreadyCollectedMessage, this);
            return;
        }
        var product = new PurchasedProduct(character.Id, ProductType.NonConsumable);
        var transaction = ++_transaction;
        _inAppSource = source;
        _isTransactionInProgress = true;
        _remainingCancelTimeout = _cancelTimeout;
        PurchaseStarted?.Invoke(character.Id);
        if (!Assets.Scripts.Services.SocialNetworking.SocialNetworksManager.IsAuthenticated(SocialNetworkType.Local))
        {
            Finalize(transaction, product, source, null);
            return;
        }
        var client = Client.Instance;
        if (client is null)
        {
            Finalize(transaction, product, source, null);
            return;
        }
        client.ChargeTrophies(price, charged => Finalize(transaction, product, source, charged));
    }

    // No answer (or no account to charge) is a failed connection, not a shortage of trophies.
    private void Finalize(int transaction, PurchasedProduct product, string source, bool? charged)
    {
        if (charged != true)
        {
            if (charged == false)
            {
                var window = Korvane.UI.WindowsManager.ResourceDeficitWindow;
                window.ResourceType = ResourceType.Trophies;
                window.Show();
            }
            else
            {
                Korvane.UI.WindowsManager.NoConnectionWindow.Show();
            }
        }
        var handle = default(DelayedCallHandle);
        DelayedCalls.AfterRealSeconds(ref handle, 0f, () =>
        {
            if (charged == true)
            {
                try
                {
                    PurchaseSucceeded?.Invoke(product, source);
                }
                catch (Exception e)
                {
                    Log.Error("Exception: " + e.Message + "\n" + e.StackTrace, this);
                }
            }
            else
            {
                PurchaseFailed?.Invoke(product);
            }
            if (transaction != _transaction)
                return;
            _inAppSource = "";
            _isTransactionInProgress = false;
        });
    }

    protected override void OnFrame()
    {
        if (!_isTransactionInProgress)
            return;
        _remainingCancelTimeout -= Runtime!.Clock.DeltaTime;
        if (_remainingCancelTimeout > 0f)
            return;
        _isTransactionInProgress = false;
        _inAppSource = "";
        PurchaseFailed?.Invoke(null);
    }

    internal static void ResetState()
    {
        PurchaseStarted = null;
        PurchaseSucceeded = null;
        PurchaseFailed = null;
    }
}
