/// <summary>Stand-in for the hero's exclamation marks until the armor effects are built.</summary>
public static class Exclamations
{
    public static void Stop()
    {
    }

    public static void Scream()
    {
    }

    public static void Schedule(CharacterController hero) => _ = hero;
}
