using System.Collections;
using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>
/// The one scheduler of delayed work. Tasks run on this object, not on the caller's, so they outlive
/// the caller: owners stop their handles when they are disabled, reset or destroyed. Forms that take a
/// handle stop what it held first, so scheduling again through it always cancels the pending call.
/// </summary>
public sealed class DelayedCalls : SceneSingleton<DelayedCalls>
{
    protected override void OnCreated()
    {
        base.OnCreated();
        if (Runtime is { } runtime)
            DelayedCallTask.MakeSpares(runtime.Scheduler, DelayedCallTask.SparesAhead);
    }

    public static void Stop(ref DelayedCallHandle handle)
    {
        if (handle.Task is null)
            return;
        handle.StopCall();
        handle = default;
    }

    // ---- seconds ----

    public static void AfterSeconds(ref DelayedCallHandle handle, float seconds, Action? action)
    {
        Stop(ref handle);
        handle = Instance.AfterSeconds(seconds, action);
    }

    public DelayedCallHandle AfterSeconds(float seconds, Action? action) =>
        action is null ? default : Begin(DelayedCallTask.ForSeconds(real: false, seconds, action));

    public static void AfterRealSeconds(ref DelayedCallHandle handle, float seconds, Action? action)
    {
        Stop(ref handle);
        handle = Instance.AfterRealSeconds(seconds, action);
    }

    public DelayedCallHandle AfterRealSeconds(float seconds, Action? action) =>
        action is null ? default : Begin(DelayedCallTask.ForSeconds(real: true, seconds, action));

    /// <summary>Unlike the untyped form this always waits, also for zero or fewer seconds.</summary>
    public void AfterSeconds<T>(float seconds, Action<T>? action, T argument)
    {
        if (action is null)
            return;
        var call = ArgumentCall<T>.For(action, argument);
        Begin(seconds > 0 ? DelayedCallTask.ForSeconds(real: false, seconds, call) : DelayedCallTask.ForFrames(1, call));
    }

    // ---- frames ----

    /// <summary>Runs on the <paramref name="frames"/>-th frame after the call; inside it for 0 or fewer.</summary>
    public DelayedCallHandle AfterFrames(int frames, Action? action) =>
        action is null ? default : Begin(DelayedCallTask.ForFrames(frames, action));

    public void AfterFrames<T>(int frames, Action<T>? action, T argument)
    {
        if (action is not null)
            Begin(DelayedCallTask.ForFrames(frames, ArgumentCall<T>.For(action, argument)));
    }

    public static void NextFrame(ref DelayedCallHandle handle, Action? action)
    {
        Stop(ref handle);
        handle = NextFrame(action);
    }

    public static DelayedCallHandle NextFrame(Action? action) => Instance.AfterFrames(1, action);

    public void NextFrame<T>(Action<T>? action, T argument) => AfterFrames(1, action, argument);

    // ---- end of frame, physics step ----

    public void EndOfFrame(Action? action)
    {
        if (action is not null)
            Begin(DelayedCallTask.ForWait(Wait.EndOfFrame, action));
    }

    public void EndOfFrame<T>(Action<T>? action, T argument)
    {
        if (action is not null)
            Begin(DelayedCallTask.ForWait(Wait.EndOfFrame, ArgumentCall<T>.For(action, argument)));
    }

    public void OnPhysicsStep(Action? action)
    {
        if (action is not null)
            Begin(DelayedCallTask.ForWait(Wait.PhysicsStep, action));
    }

    public void OnPhysicsStep<T>(Action<T>? action, T argument)
    {
        if (action is not null)
            Begin(DelayedCallTask.ForWait(Wait.PhysicsStep, ArgumentCall<T>.For(action, argument)));
    }

    // ---- animations ----

    /// <summary>Runs when the state the animator enters next frame has played the given fraction of its length.</summary>
    public static DelayedCallHandle AfterNewAnimationComplete(Animator animator, Action? action) =>
        AfterNewAnimationComplete(animator, 1f, action);

    public static DelayedCallHandle AfterNewAnimationComplete(Animator animator, float completionPercentage, Action? action) =>
        action is null ? default : Instance.BeginAnimationTask(animator, completionPercentage, action);

    public static void AfterNewAnimationComplete(ref DelayedCallHandle handle, Animator animator, Action? action) =>
        AfterNewAnimationComplete(ref handle, animator, 1f, action);

    public static void AfterNewAnimationComplete(ref DelayedCallHandle handle, Animator animator, float completionPercentage, Action? action)
    {
        Stop(ref handle);
        handle = AfterNewAnimationComplete(animator, completionPercentage, action);
    }

    // ---- waits, conditions, routines ----

    public static DelayedCallHandle AfterWaitInstruction(WaitInstruction wait, Action? action) =>
        action is null ? default : Instance.Begin(DelayedCallTask.ForWait(wait, action));

    public static void AfterWaitInstruction(ref DelayedCallHandle handle, WaitInstruction wait, Action? action)
    {
        Stop(ref handle);
        handle = AfterWaitInstruction(wait, action);
    }

    /// <summary>Polls once per frame; runs the action as soon as the condition is false (inside the call if it already is).</summary>
    public static void AfterConditionInvalid(ref DelayedCallHandle handle, Func<bool> condition, Action? action)
    {
        Stop(ref handle);
        var task = DelayedCallTask.ForCondition(condition, action);
        handle = new DelayedCallHandle(task);
        task.Start(Instance);
    }

    /// <summary>Starts the routine the factory makes; the handle refers to it before its first step runs.</summary>
    public static void Run(ref DelayedCallHandle handle, Func<IEnumerator> routineFactory)
    {
        Stop(ref handle);
        var task = DelayedCallTask.ForBody();
        handle = new DelayedCallHandle(task);
        task.Start(Instance, routineFactory());
    }

    /// <summary>Starts a routine already made (no factory for it to be made by); the handle refers to it before its first step runs.</summary>
    public static void Run(ref DelayedCallHandle handle, IEnumerator routine)
    {
        Stop(ref handle);
        var task = DelayedCallTask.ForBody();
        handle = new DelayedCallHandle(task);
        task.Start(Instance, routine);
    }

    public const string DownloadErrorPrefix = "WWW Error: ";
    public const string UnreadableImageMessage = "Unable to create sprite for image at url {0}";
    private static readonly System.Text.CompositeFormat UnreadableImageFormat = System.Text.CompositeFormat.Parse(UnreadableImageMessage);

    /// <summary>
    /// A routine for <see cref="Run"/> that downloads a picture through the net layer and calls back a
    /// sprite of all of it (pivot at its centre), or null when the download or the picture failed.
    /// </summary>
    public static IEnumerator DownloadImage(string url, Action<Sprite?>? callback)
    {
        var download = Http.Downloads.GetAsync(url);
        while (!download.IsCompleted)
            yield return null;
        var result = download.Result;
        if (result.Error is { } error)
        {
            Log.Error(DownloadErrorPrefix + error);
            callback?.Invoke(null);
            yield break;
        }
        if (!PngDecoder.TryDecode(result.Bytes, out var picture) || picture is null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnreadableImageFormat, url));
            callback?.Invoke(null);
            yield break;
        }
        callback?.Invoke(Sprite.FromTexture(picture));
    }

    private DelayedCallHandle Begin(IEnumerator body)
    {
        var task = DelayedCallTask.ForBody();
        // Taken before the start: a call over within it goes back for reuse at once.
        var handle = new DelayedCallHandle(task);
        task.Start(this, body);
        return handle;
    }

    private DelayedCallHandle Begin(DelayedCallTask task)
    {
        var handle = new DelayedCallHandle(task);
        task.Start(this);
        return handle;
    }

    /// <summary>
    /// A typed call's action and argument as a plain action, so it runs in a reusable task; it is kept
    /// for reuse once it has run (a call stopped before it runs is left to the collector).
    /// </summary>
    private sealed class ArgumentCall<T>
    {
        private const int MaxSpare = 64;
        [ThreadStatic] private static Stack<ArgumentCall<T>>? t_spare;

        private readonly Action _run;
        private Action<T>? _action;
        private T _argument = default!;

        private ArgumentCall() => _run = Run;

        public static Action For(Action<T> action, T argument)
        {
            var call = t_spare is { Count: > 0 } spare ? spare.Pop() : new ArgumentCall<T>();
            call._action = action;
            call._argument = argument;
            return call._run;
        }

        private void Run()
        {
            var (action, argument) = (_action, _argument);
            (_action, _argument) = (null, default!);
            var spare = t_spare ??= new Stack<ArgumentCall<T>>();
            if (spare.Count < MaxSpare)
                spare.Push(this);
            action.SafeInvoke(argument);
        }
    }

    private DelayedCallHandle BeginAnimationTask(Animator animator, float completionPercentage, Action action) =>
        Begin(DelayedCallTask.ForAnimation(animator, completionPercentage, Runtime!.Clock, action));
}
