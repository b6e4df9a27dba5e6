using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Keeps the presentation test page moving on a frame count, so a screenshot after a given number of
/// frames always shows the same moment: one blob flashes every ten frames, a burst every thirty, and
/// the comet circles.
/// </summary>
public sealed class PresentationDriver : Behaviour
{
    public Animator[] Blobs = [];
    public ParticleSystem? Burst;
    public Transform? Comet;

    protected internal override void OnFrame()
    {
        var frame = Runtime!.Clock.FrameCount;
        if (frame % 10 == 0 && Blobs.Length > 0)
            Blobs[frame / 10 % Blobs.Length].SetTrigger("Flash");
        if (Burst is not null && frame % 30 == 1)
        {
            Burst.Transform.Position = new Vector3(-1.5f + frame / 30 % 3 * 1.5f, 0.8f, 0f);
            Burst.Emit(60);
        }
        if (Comet is not null)
        {
            var angle = frame * 0.06f;
            Comet.Position = new Vector3(1.8f + 2.2f * MathF.Cos(angle), 0.4f + 1.3f * MathF.Sin(angle), 0f);
        }
    }
}
