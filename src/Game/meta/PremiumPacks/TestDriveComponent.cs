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
            foreach (var description in PremiumPackManager.Descriptions)
                if (description.ProductId == view.ProductId)
                {
                    _description = description;
                    break;
                }
            if (_description is null)
            {
                Log.Error("Unable to set premium pack description for test drive component on " + SceneObject.Name, this);
                return;
            }
        }
        if (_tryButton is null)
            return;
        _tryButton.AdTag = "TestDrivePack_" + _description.ProductId;
        _tryButton.OnAdFinished = _onWatched;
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
