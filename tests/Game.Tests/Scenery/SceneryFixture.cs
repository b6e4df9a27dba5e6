using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Scenery;

/// <summary>Builds scenery spawners on the fly, the way a block holds them, from the authored templates.</summary>
public static class SceneryFixture
{
    public static T Template<T>(Runtime runtime, string path) where T : Component =>
        runtime.Assets.Load<SceneObject>(path).GetComponent<T>()!;

    /// <summary>A spawner object, inactive until the caller has filled it, at a place of its own.</summary>
    public static TSpawner Spawner<TSpawner>(Vector3 position, out SceneObject owner) where TSpawner : Behaviour, new()
    {
        owner = new SceneObject(typeof(TSpawner).Name);
        owner.SetActive(false);
        owner.Transform.Position = position;
        return owner.AddComponent<TSpawner>();
    }

    public static void SetField(object target, string name, object? value)
    {
        var type = target.GetType();
        while (type is not null)
        {
            var field = type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            if (field is not null)
            {
                field.SetValue(target, value);
                return;
            }
            type = type.BaseType;
        }
        throw new ArgumentException("no field " + name);
    }

    public static TData Record<TData>(Vector3 position, params (string Field, object Value)[] values) where TData : PoolableObjectData, new()
    {
        var data = new TData { Position = position };
        foreach (var (field, value) in values)
            SetField(data, field, value);
        return data;
    }
}
