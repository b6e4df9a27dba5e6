using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Stand-in for the portal's teleport bar until the round HUD lands: shown while the hero stands in a portal.</summary>
public class TeleportationProgress : Behaviour
{
    public float Timeout { get; private set; }

    public void Display(float timeout)
    {
        Timeout = timeout;
        SceneObject.SetActive(true);
    }
}
