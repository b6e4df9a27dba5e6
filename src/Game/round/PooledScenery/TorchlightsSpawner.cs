/// <summary>Places torchlights, each at its record's scale.</summary>
public sealed class TorchlightsSpawner : IdenticalPoolableObjectsSpawner<Torchlight, TorchlightData>
{
    protected override void SetupInstance(Torchlight instance, TorchlightData data)
    {
        base.SetupInstance(instance, data);
        instance.Transform.LocalScale = data.LocalScale;
    }
}
