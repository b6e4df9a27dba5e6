using Korvane.Engine;

namespace Korvane.UI;

/// <summary>A pack card's helmet test drive for a video; the button is hidden on every showing in this edition.</summary>
public class TestDriveComponent : Behaviour
{
    [Data] private AdButtonComponent? _tryButton;
    [Data] private PremiumPackDescription? _description;

    private readonly Action _onWatched;

    // Made with the card: the premium packs page first shows inside a round's reset.
    public TestDriveComponent() => _onWatched = OnWatched;

    // The card may first show inside a round's reset: its pack and its button's tag are found with the page.
    protected override void OnMadeAhead()
    {
        _description ??= FindDescription(GetComponent<PremiumPackView>());
        if (_description is not null)
            _adTag ??= AdTagOf(_description);
    }

    protected override void OnCreated()
    {
        if (_description is null)
        {
            var view = GetComponent<PremiumPackView>();
            if (view is null)
            {
                Log.Error("Unable to set premium pack view for test drive component on " + SceneObject.Name, this);
                return;
            }
            _description = FindDescription(view);
            if (_description is null)
            {
                Log.Error("Unable to set premium pack description for test drive component on " + SceneObject.Name, this);
                return;
            }
        }
        if (_tryButton is null)
            return;
        _tryButton.AdTag = _adTag ??= AdTagOf(_description);
        _tryButton.OnAdFinished = _onWatched;
    }

    private string? _adTag;

    private static string AdTagOf(PremiumPackDescription description) => "TestDrivePack_" + description.ProductId;

    private static PremiumPackDescription? FindDescription(PremiumPackView? view)
    {
        if (view is null)
            return null;
        foreach (var description in PremiumPackManager.Descriptions)
            if (description.ProductId == view.ProductId)
                return description;
        return null;
    }

    private void OnWatched()
    {
        var pack = _description!;
        var controller = GameController.Instance;
        controller.StopTestDrive();
        controller.StartTestDrive(pack.HelmetId);
        GameData.PremiumPacks.GetData(pack.ProductId).NextTestDriveTime = UnbiasedTime.UtcNow + pack.TestDriveTimeOffset;
    }

    protected override void OnEnabled() => _tryButton?.Hide(true, null);
}
