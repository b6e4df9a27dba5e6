using Korvane.Engine;
using Korvane.UI;

/// <summary>The launcher's login panel and its two sign-in buttons; the launcher drives them.</summary>
public class TencentLogin : Behaviour
{
    [Data] public SceneObject? tencentTrans;
    [Data] public ButtonComponent? buttonQQ;
    [Data] public ButtonComponent? buttonWeChar;
}
