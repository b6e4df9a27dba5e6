using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Advances every enabled animator after the frame hooks and the frame waits.</summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SlotList<Animator> _animators = new(static a => a.Slot, static (a, s) => a.Slot = s);

    public int AnimatorCount => _animators.Count;

    private readonly List<Animator> _ahead = [];

    internal void Add(Animator a) => _animators.Add(a);

    public override void CopiedAhead(SceneObject copy)
    {
        copy.GetComponentsInChildren(_ahead, includeInactive: true);
        foreach (var a in _ahead)
            a.SizeBindings();
        _ahead.Clear();
    }
    internal void Remove(Animator a) => _animators.Remove(a);

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void AfterFrameHooks()
    {
        var clock = Runtime.Clock;
        for (var i = 0; i < _animators.Span; i++)
        {
            var a = _animators[i];
            if (a is null)
                continue;
            try
            {
                a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception e)
            {
                HookFault.Report(e, "Animator", a);
            }
        }
    }

    public override void EndOfFrame() => _animators.Compact();
}
