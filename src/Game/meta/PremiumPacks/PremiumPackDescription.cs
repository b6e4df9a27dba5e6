/*
 * Carries one pack's settings as read-only values: PremiumPackManager times its offers by them,
 * PremiumPackView fills its card and judges the watched count by them, and both look a pack up by
 * ProductId.
 */
using Korvane.Engine;

/// <summary>One premium pack: its bundle, its helmet, the videos that earn it and its offer's timing.</summary>
public class PremiumPackDescription
{
    [Data] private string _productId = "";
    [Data] private List<Money> _resources = [];
    [Data] private string _helmetId = "";
    [Data] private int _requiredAdsCount;
    [Data] private SerializableTimeSpan _expirationTime = new();
    /// <summary>
    /// Counted from the end of the pack before it, when FindNextPack adds it to the current time.
    /// </summary>
    [Data] private SerializableTimeSpan _offsetTime = new();
    [Data] private SerializableTimeSpan _testDriveTimeOffset = new();

    public PremiumPackDescription()
    {
    }

    public PremiumPackDescription(string productId, string helmetId, int requiredAdsCount, TimeSpan expirationTime, TimeSpan offsetTime, params Money[] resources)
    {
        _productId = productId;
        _helmetId = helmetId;
        _requiredAdsCount = requiredAdsCount;
        _expirationTime = new SerializableTimeSpan(expirationTime);
        _offsetTime = new SerializableTimeSpan(offsetTime);
        // Copied, so a later change to the caller's array does not reach the pack.
        _resources = [.. resources];
    }

    public string ProductId => _productId;
    public IReadOnlyList<Money> Resources => _resources;
    public string HelmetId => _helmetId;
    public int RequiredAdsCount => _requiredAdsCount;
    public TimeSpan ExpirationTime => _expirationTime;
    public TimeSpan OffsetTime => _offsetTime;
    public TimeSpan TestDriveTimeOffset => _testDriveTimeOffset;
}
