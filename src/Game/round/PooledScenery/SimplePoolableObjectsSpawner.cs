/// <summary>Places plain decorations, each at its record's scale.</summary>
public sealed class SimplePoolableObjectsSpawner : IdenticalPoolableObjectsSpawner<SimplePoolableObject, SimplePoolableObjectData>
{
    protected override void SetupInstance(SimplePoolableObject instance, SimplePoolableObjectData data)
    {
        base.SetupInstance(instance, data);
        instance.Transform.LocalScale = data.LocalScale;
    }
}
