/*
 * Checks that a delayed call waits for the state an animator has just been told to play, and that
 * PlayState reports whether the state exists. The constructor builds an animator on Root/Door with
 * a very short Idle and a one second Open, and the tests step the host frame by frame.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>Waiting for an animator's new state, and playing states by name.</summary>
public sealed class AnimationCallsTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly Animator _animator;

    public AnimationCallsTests()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Door");
        child.Transform.SetParent(root.Transform, false);
        _animator = child.AddComponent<Animator>();
        _animator.Controller = new AnimatorController([],
        [
            new AnimatorState { Name = "Idle", Clip = new AnimationClip { Length = 0.01f } },
            new AnimatorState { Name = "Open", Clip = new AnimationClip { Length = 1f } },
        ], []);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Checks before stepping, so something already done gives 0. A result of -1 means it never
    /// happened within max frames, and it falls outside the ranges the test accepts.
    /// </summary>
    private int FramesUntil(Func<bool> done, int max = 200)
    {
        for (var frames = 0; frames < max; frames++)
        {
            if (done())
                return frames;
            _host.Step();
        }
        return -1;
    }

    /// <summary>
    /// The counts follow from 60 frames a second: half of the 1 s clip takes 30, the whole clip at
    /// half speed 120. Unscaled time still takes 30 with the time scale at 0.
    /// </summary>
    [Theory]
    [InlineData("Open", 0.5f, AnimatorUpdateMode.Normal, 1f, 30)]
    [InlineData("Open", 1f, AnimatorUpdateMode.Normal, 0.5f, 120)]
    [InlineData("Open", 0.5f, AnimatorUpdateMode.UnscaledTime, 0f, 30)]
    [InlineData("Idle", 1f, AnimatorUpdateMode.Normal, 1f, 1)]
    public void The_call_runs_once_the_new_state_has_played_its_share(string state, float share, AnimatorUpdateMode mode, float timeScale, int frames)
    {
        _animator.UpdateMode = mode;
        _host.Runtime.Clock.TimeScale = timeScale;
        _animator.PlayState(state);
        var ran = false;
        var handle = default(DelayedCallHandle);
        DelayedCalls.AfterNewAnimationComplete(ref handle, _animator, share, () => ran = true);
        Assert.False(ran);
        Assert.InRange(FramesUntil(() => ran), frames - 1, frames + 1);
    }

    [Fact]
    public void A_missing_state_is_logged_with_the_object_path()
    {
        Assert.True(_animator.PlayState("Open"));
        Assert.False(_animator.PlayState("Closed"));
        // A null animator gives false and logs nothing, so the list below holds one message.
        Assert.False(((Animator?)null).PlayState("Open"));
        Assert.Equal(["State 'Closed' not found on object: Root/Door/"], _host.Errors);
    }
}
