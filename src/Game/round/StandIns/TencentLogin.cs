using Korvane.Engine;

/// <summary>Holder of the login buttons and their panel; it has no behaviour.</summary>
public class TencentLogin : Behaviour
{
    [Data] public SceneObject? tencentTrans;
}
