/*
 * Ties a rewarded video to one character, whose id the owner assigns through CharacterId. The
 * assignment also looks up the preview icon, and a finished video starts the test drive with the
 * stored id and sets the time of the next offer.
 */
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>One character to try: after the video it is driven for a few rounds, and the next offer waits.</summary>
public class TestDriveButton : AdButtonComponent
{
    public const string TagPrefix = "TestDriveCharacter";
    public const string NotFoundMessage = "TestDriveButton: unable to find character with character id: ";

    [Data] private Image? _icon;

    private string _characterId = "";

    public string CharacterId
    {
        get => _characterId;
        set
        {
            // Stored before the lookup, so an unknown id is kept too; it logs an error and leaves
            // the previous icon in place.
            _characterId = value;
            if (CharacterLookup.Find(value) is not { } character)
            {
                Log.Error(NotFoundMessage + value, this);
                return;
            }
            if (_icon is not null)
                _icon.Sprite = character.PreviewSprite;
        }
    }

    protected override void OnCreated()
    {
        AdTag = Korvane.Services.Ads.AdManager.IndexedTag(TagPrefix, Transform.SiblingIndex);
        base.OnCreated();
        OnAdFinished = OnFinished;
    }

    private void OnFinished()
    {
        GameController.Instance.StartTestDrive(_characterId);
        GameSettings.NextTestDriveTime = UnbiasedTime.UtcNow + GameSettings.CharacterTestDriveTimeOffset;
    }
}
