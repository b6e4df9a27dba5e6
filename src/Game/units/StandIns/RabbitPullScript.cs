using System.Numerics;

/// <summary>Stand-in for the rabbit pool until rabbits are built: no rabbit comes out.</summary>
public static class RabbitPullScript
{
    public static void Spawn(int count, Vector3 position)
    {
    }
}
