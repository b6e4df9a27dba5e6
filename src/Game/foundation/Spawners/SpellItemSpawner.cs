using Korvane.Level;

/// <summary>Places spell scrolls only once the spell tower has been built.</summary>
public sealed class SpellItemSpawner : EntitySpawner<SpellItem>
{
    public override Entity? CertainTemplate => null;

    protected override void PlaceObject()
    {
        if (GameData.Tower.CurrentLevel.Value > 0)
            base.PlaceObject();
    }
}
