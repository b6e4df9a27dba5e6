namespace Korvane.Units;

/// <summary>Health that grows with the round: each hundred points adds the editor health once more.</summary>
public class ScalableHealthComponent : HealthComponent
{
    protected override void OnEnabled()
    {
        Reset();
        CurrentHealthAmount *= MathF.Ceiling(((int)GameController.Points + 1) / 100f);
    }
}
