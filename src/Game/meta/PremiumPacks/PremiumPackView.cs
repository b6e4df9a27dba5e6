using System.Globalization;
using Korvane.Engine;
using Korvane.Services.Ads;
using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>
/// The card of one premium pack: its bundle, its helmet and a bar of the videos watched for it. A tap
/// plays one more video, or, once the bar is full, pays the bundle (credited at once, the icons then
/// fly for show) and the helmet, and ends the pack's offer.
/// </summary>
public class PremiumPackView : DisplayableComponent, IPointerClickHandler
{
    public const float ResourceSpawnInterval = 0.2f;
    public const string AdTag = "PremiumPackAd";

    [Data] private string _productId = "";
    [Data] private Dictionary<ResourceType, PremiumPackViewData> _params = [];
    [Data] private Image? _helmetImage;
    [Data] private LazyProgressComponent? _adsProgress;

    private PremiumPackDescription? _description;
    private readonly Action<string?> _onAdFinished;
    private Action? _refresh;

    // Made with the page: the premium packs page may first show inside a round's reset.
    public PremiumPackView() => _onAdFinished = _ => DelayedCalls.NextFrame(_refresh ??= RefreshProgress);

    public string ProductId => _productId;

    public PremiumPackDescription? Description => _description;

    public LazyProgressComponent? AdsProgress => _adsProgress;

    // The card may first show inside a round's reset: its count is read (its key made) with the page.
    protected override void OnMadeAhead()
    {
        if (_productId.Length > 0 && Runtime.Current?.Preferences is not null)
            _ = GameData.PremiumPacks.GetData(_productId).WatchedAdsCount;
    }

    protected override void OnEnabled()
    {
        if (_description is null && !FindDescription())
            return;
        RefreshProgress();
        AdManager.AdFinished += _onAdFinished;
    }

    protected override void OnDisabled() => AdManager.AdFinished -= _onAdFinished;

    private bool FindDescription()
    {
        foreach (var description in PremiumPackManager.Descriptions)
            if (description.ProductId == _productId)
            {
                _description = description;
                break;
            }
        if (_description is null)
        {
            Log.Error("Failed to retrieve description for PremiumPack " + _productId, this);
            Enabled = false;
            return false;
        }
        if (_adsProgress is not null)
            _adsProgress.MaxValue = _description.RequiredAdsCount;
        foreach (var resource in _description.Resources)
            if (_params.TryGetValue(resource.ResourceType, out var data) && data.Label is not null)
                data.Label.Text = ((int)resource).ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(_description.HelmetId))
            return true;
        var helmet = FindCharacter(_description.HelmetId);
        if (helmet is null)
        {
            Log.Error("Unable to find helmet with id: " + _description.HelmetId, this);
            return false;
        }
        if (_helmetImage is not null)
        {
            _helmetImage.Sprite = helmet.PreviewSprite;
            _helmetImage.SetNativeSize();
        }
        return true;
    }

    private static CharacterController? FindCharacter(string id)
    {
        foreach (var character in GameSettings.CharactersList)
            if (character.Id == id)
                return character;
        return null;
    }

    private void RefreshProgress()
    {
        if (!this.IsAlive() || !Enabled || _description is null || _adsProgress is null)
            return;
        _adsProgress.TargetValue = Math.Min(_adsProgress.MaxValue, GameData.PremiumPacks.GetData(_description.ProductId).WatchedAdsCount);
    }

    public void OnPointerClick(PointerEvent e) => Tap();

    /// <summary>What a tap on the card does (scripts and tests tap through here too).</summary>
    public void Tap()
    {
        if (!Enabled || _description is null)
            return;
        var watched = Math.Min(_description.RequiredAdsCount, GameData.PremiumPacks.GetData(_description.ProductId).WatchedAdsCount);
        if (watched >= _description.RequiredAdsCount)
            PayReward();
        else if (AdManager.IsRewardedVideoAdReady)
            AdManager.ShowRewardedAd(AdTag, null, null);
    }

    private void PayReward()
    {
        var pack = _description!;
        Enabled = false;
        // The bundle is credited before the offer is marked over, so a quit now loses nothing.
        for (var i = 0; i < pack.Resources.Count; i++)
        {
            var resource = pack.Resources[i];
            GameData.Resources.Add(resource);
            var origin = _params.TryGetValue(resource.ResourceType, out var data) ? data.SpawnRect : null;
            var handle = default(DelayedCallHandle);
            DelayedCalls.AfterSeconds(ref handle, i * ResourceSpawnInterval, () =>
            {
                foreach (var icon in ResourceRewardEffect.Spawn(resource.ResourceType, resource, origin))
                    icon.IsPaid = true;
            });
        }
        // A helmet collected since the offer began is not granted again (that would reset its level).
        if (!string.IsNullOrEmpty(pack.HelmetId) && !GameData.Characters.IsCollected(pack.HelmetId))
            GameController.Instance.GrantCharacter(pack.HelmetId, "PremiumPack");
        Hide(false, null);
        PremiumPackManager.TryDeactivatePack(pack);
    }
}
