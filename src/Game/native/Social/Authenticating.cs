namespace Plindor.Scripts.Social;

/// <summary>The answer of the real-name verification.</summary>
public sealed class Authenticating
{
    public int age;
    public string openId = "";
    public AuthenticatedType authenticatedType;
}
