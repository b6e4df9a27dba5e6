using System.Numerics;
using Korvane.Engine;

/// <summary>Makes one copy of its mill the first time it is enabled and keeps it under itself.</summary>
public class MillSpawnerScript : Behaviour
{
    [Data] public SceneObject? SpawnRef;
    public SceneObject? SpawnObject;

    protected override void OnEnabled()
    {
        if (SpawnRef is null)
            return;
        if (!SpawnObject.IsAlive())
            SpawnObject = Runtime!.Instantiate(SpawnRef, Transform.Position, Quaternion.Identity);
        SpawnObject!.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
