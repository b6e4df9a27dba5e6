/*
 * Runs a state machine over animation clips and writes the sampled values to transforms,
 * renderers, colliders and objects. Bind resolves the controller's bindings to targets, and the
 * public calls and Advance go through EnsureBound first, so a changed controller is picked up on
 * its next use. Each Advance moves the clip times, sends the events passed, writes the pose and
 * then looks for a transition. A fade keeps a second state in the _next fields until it takes over
 * as the current one. Event handlers may call Play in the middle of a step, which _stateSerial
 * reveals.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Plays a controller's states on its object and the children its clips name. Advanced by the
/// animation system after the frame hooks, by scaled or unscaled time times <see cref="Speed"/>
/// (0 freezes it). Enabling it (or its object) starts it over in the default state with the
/// parameters at their defaults. Only the properties the playing states animate are written.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Events are sent when they lie strictly after the cursor. Starting the cursor this little
    /// before the entry time lets an event at exactly that time, such as 0, still be sent.
    /// </summary>
    private const float EventEpsilon = 1e-5f;

    [Data] public AnimatorController? Controller;
    [Data] public AnimatorUpdateMode UpdateMode;
    [Data] public float Speed = 1f;

    /// <summary>
    /// Written by the animation system's slot list through the accessors it was given.
    /// </summary>
    internal int Slot = -1;

    /// <summary>
    /// The controller the arrays below were filled for. It is compared with Controller by
    /// reference, so assigning another one leads to a new bind.
    /// </summary>
    private AnimatorController? _bound;
    /// <summary>
    /// One float per controller parameter, in the same order. Bools and triggers are 0 or 1 and
    /// count as set from 0.5.
    /// </summary>
    private float[] _values = [];
    /// <summary>
    /// One entry per controller binding, as in the three arrays after it. Null marks a path or
    /// component that was not found, and Write skips it.
    /// </summary>
    private object?[] _targets = [];
    private Vector4[] _sampled = [];
    private Sprite?[] _sampledSprites = [];
    /// <summary>
    /// Tells what happened to a binding in the running Apply: _mark means sampled from the current
    /// state, -_mark means already written for the next state. Other values are left from earlier
    /// passes, so nothing has to be cleared per frame.
    /// </summary>
    private int[] _sampledMark = [];
    private int _mark;

    /// <summary>
    /// An index into the controller's states, -1 until the first Enter.
    /// </summary>
    private int _state = -1;
    /// <summary>
    /// Seconds into the clip, neither wrapped nor clamped: a looping state counts on past its
    /// length, and SampleTime folds the value when sampling.
    /// </summary>
    private float _time;
    /// <summary>
    /// The clip time up to which events have been sent.
    /// </summary>
    private float _eventCursor;
    /// <summary>
    /// The state being faded to, or -1 when there is no fade; the four fields after it matter only
    /// during one.
    /// </summary>
    private int _next = -1;
    private float _nextTime;
    private float _nextEventCursor;
    private float _fadeElapsed;
    private float _fadeDuration;
    /// <summary>
    /// Raised by each Enter. Advance compares it before and after sending events to learn whether a
    /// handler started another state.
    /// </summary>
    private int _stateSerial;

    public bool IsInTransition => _next >= 0;

    public AnimatorStateInfo CurrentState => Info(_state, _time);

    /// <summary>The state being faded to, or a default value when not in a transition.</summary>
    public AnimatorStateInfo NextState => _next >= 0 ? Info(_next, _nextTime) : default;

    public bool HasState(string name) => Controller?.HasState(name) ?? false;

    /// <summary>
    /// Plays a state from the start, or from <paramref name="normalizedTime"/> when given. Without a
    /// time, a state that is already playing goes on where it is.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NaN)
    {
        if (!EnsureBound())
            return;
        var index = _bound!.StateIndex(stateName);
        if (index < 0)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no state '{stateName}'", this);
            return;
        }
        // Only a settled state is left alone. During a fade, playing the current state again drops
        // the fade and restarts it from 0, and an explicit time always re-enters.
        if (index == _state && _next < 0 && float.IsNaN(normalizedTime))
            return;
        // With a clip of 2 seconds, 0.5 starts at 1 second. A state without a clip has length 0
        // and starts at 0.
        Enter(index, float.IsNaN(normalizedTime) ? 0f : normalizedTime * ClipLength(index));
    }

    /// <summary>
    /// The trigger stays set until a transition that tests it is taken, or until it is reset.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    /// <summary>
    /// Stored as a float, so whole numbers are exact up to 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value) => Set(name, value);
    public void SetFloat(string name, float value) => Set(name, value);
    public bool GetBool(string name) => Get(name) >= 0.5f;
    /// <summary>
    /// The cast cuts towards zero: 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);

    /// <summary>Resolves the clips' paths again (after children were added or renamed).</summary>
    public void Rebind()
    {
        // Without a reset the state, clip times and parameters carry on where possible, and just
        // the targets are looked up again.
        if (Controller is not null)
            Bind(reset: false);
    }

    protected internal override void OnEnabled()
    {
        if (Controller is not null)
            Bind(reset: true);
    }

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<AnimationSystem>()?.Add(this);

    internal override void ExitPlay(Runtime runtime) => runtime.GetSystem<AnimationSystem>()?.Remove(this);

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance(float deltaTime)
    {
        if (!EnsureBound())
            return;
        var controller = _bound!;
        var dt = deltaTime * Speed;
        var serial = _stateSerial;

        var state = controller.States[_state];
        _time += dt * state.Speed;
        // Events go out before the pose is written, so a handler runs while the targets still show
        // the last written pose.
        FireEvents(state, ref _eventCursor, _time);
        if (_next >= 0)
        {
            var next = controller.States[_next];
            _nextTime += dt * next.Speed;
            FireEvents(next, ref _nextEventCursor, _nextTime);
            // The absolute value lets a fade finish even when a negative speed runs the clips
            // backwards.
            _fadeElapsed += MathF.Abs(dt);
            // A handler that called Play has already set _next to -1. Without the serial check the
            // lines below would copy that -1 into _state.
            if (serial == _stateSerial && _fadeElapsed >= _fadeDuration)
            {
                // The next state takes over with its own time and cursor, so it neither restarts
                // nor repeats events: after a fade of 0.25 seconds at normal speed it goes on from
                // about 0.25.
                _state = _next;
                _time = _nextTime;
                _eventCursor = _nextEventCursor;
                _next = -1;
            }
        }
        // An event handler that played another state has the last word this frame.
        if (serial != _stateSerial)
            return;
        // The pose at the new time is written before a transition, so a state left at its end
        // leaves its last keys behind.
        Apply();
        // No transition starts during a fade. Transitions from any state are tried before the
        // state's own, and at most one is taken per step. The second Apply shows the new state in
        // the same frame.
        if (_next < 0 && (TryTransition(controller.AnyStateTransitions) || TryTransition(controller.TransitionsFrom[_state])))
            Apply();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryTransition(AnimatorTransition[] transitions)
    {
        foreach (var t in transitions)
        {
            // Without this, a transition from any state would restart its own target each frame
            // for as long as its conditions held.
            if (t.FromAnyState && t.ToIndex == _state && !t.CanTransitionToSelf)
                continue;
            // Measured in clip lengths and not wrapped, so 1.5 on a looping state means halfway
            // through the second cycle. A state without length counts as 1 and passes any exit
            // time up to 1 at once.
            if (t.ExitTime is { } exit && Normalized(_state, _time) < exit)
                continue;
            // An empty condition list holds, which leaves the exit time, if any, as the sole gate.
            if (!ConditionsHold(t))
                continue;
            var conditions = t.Conditions;
            // Triggers are used up only here, once the transition is certain. One that fails on
            // another condition leaves its trigger set for a later frame.
            for (var i = 0; i < conditions.Count; i++)
                if (_bound!.Parameters[conditions[i].ParameterIndex].Type == AnimatorParameterType.Trigger)
                    _values[conditions[i].ParameterIndex] = 0f;
            // Only positive durations become fades, which keeps the division by _fadeDuration in
            // Apply away from zero.
            if (t.Duration <= 0f)
            {
                Enter(t.ToIndex, 0f);
            }
            else
            {
                _next = t.ToIndex;
                _nextTime = 0f;
                _nextEventCursor = -EventEpsilon;
                _fadeElapsed = 0f;
                _fadeDuration = t.Duration;
            }
            return true;
        }
        return false;
    }

    // Index loops here and below: a foreach over the read-only lists would box an enumerator every frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = _values[c.ParameterIndex];
            // Equals and NotEqual compare floats exactly, which suits whole numbers better than
            // computed fractions.
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v >= 0.5f,
                AnimatorConditionMode.IfNot => v < 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Enter(int state, float clipTime)
    {
        _state = state;
        _time = clipTime;
        _eventCursor = clipTime - EventEpsilon;
        _next = -1;
        _stateSerial++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FireEvents(AnimatorState state, ref float cursor, float time)
    {
        var clip = state.Clip;
        // Time that stands still or runs backwards sends nothing. The cursor keeps the highest
        // time reached, so events are not repeated when the clip moves forward over them again.
        if (clip is null || clip.Events.Count == 0 || time <= cursor)
        {
            cursor = Math.Max(cursor, time);
            return;
        }
        var from = cursor;
        // Moved before anything is sent: a handler that calls Play sets the cursor through Enter,
        // and a later write here would overwrite that.
        cursor = time;
        var events = clip.Events;
        var length = clip.Length;
        // The time is not clamped to the length, so each event is sent once, in the step whose
        // span (from, time] contains it.
        if (!state.Loop || length <= 0f)
        {
            for (var i = 0; i < events.Count; i++)
                if (events[i].Time > from && events[i].Time <= time)
                    AnimationEvents.Send(this, events[i]);
            return;
        }
        // Finds the cycles the step touches. With length 1, an event at 0.2 and a step from 0.9 to
        // 1.3, cycles 0 and 1 are checked: 0.2 is already past and 1.2 is sent. The Max keeps the
        // slightly negative cursor of a fresh state from starting at cycle -1.
        var firstCycle = (int)MathF.Floor(Math.Max(from, 0f) / length);
        // Bounds the work of a huge step to 101 cycles. The cursor already stands at the new time,
        // so events beyond that are dropped, not sent later.
        var lastCycle = Math.Min((int)MathF.Floor(time / length), firstCycle + 100);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
            for (var i = 0; i < events.Count; i++)
            {
                var at = cycle * length + events[i].Time;
                if (at > from && at <= time)
                    AnimationEvents.Send(this, events[i]);
            }
    }

    // ---- writing the sampled values ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply()
    {
        var controller = _bound!;
        // A new number makes the marks of earlier passes stale at once.
        _mark++;
        Sample(controller, _state, _time);
        if (_next < 0)
        {
            WriteSampled(controller, _state, applyAll: true);
            return;
        }
        var weight = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        var tracks = controller.States[_next].Clip?.Tracks ?? [];
        var bindings = controller.TrackBindings[_next];
        var time = SampleTime(controller.States[_next], _nextTime);
        for (var k = 0; k < tracks.Count; k++)
        {
            var b = bindings[k];
            var track = tracks[k];
            var value = track.Property == TrackProperty.Sprite ? default : track.Sample(time);
            var sprite = track.Property == TrackProperty.Sprite ? track.SampleSprite(time) : null;
            // Both states animate this binding, so the two values are mixed. A binding that only
            // the next state animates gets its full value from the first frame of the fade.
            if (_sampledMark[b] == _mark)
            {
                // Switches and sprites can't blend: the old value stays until the fade is half
                // done, then the new one takes over.
                if (track.IsStepped)
                {
                    if (weight < 0.5f)
                    {
                        value = _sampled[b];
                        sprite = _sampledSprites[b];
                    }
                }
                else
                {
                    value = Vector4.Lerp(_sampled[b], value, weight);
                }
            }
            // The negative mark keeps WriteSampled from overwriting this binding with the old
            // state's value.
            _sampledMark[b] = -_mark;
            Write(b, value, sprite);
        }
        // What is left is animated by the current state alone and is written unblended until the
        // fade ends.
        WriteSampled(controller, _state, applyAll: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sample(AnimatorController controller, int stateIndex, float clipTime)
    {
        var state = controller.States[stateIndex];
        var tracks = state.Clip?.Tracks ?? [];
        var bindings = controller.TrackBindings[stateIndex];
        var time = SampleTime(state, clipTime);
        for (var k = 0; k < tracks.Count; k++)
        {
            // Bindings run parallel to the state's tracks: entry k names the slot that track k
            // fills. Tracks of different states that share a slot are what a fade blends.
            var b = bindings[k];
            if (tracks[k].Property == TrackProperty.Sprite)
                _sampledSprites[b] = tracks[k].SampleSprite(time);
            else
                _sampled[b] = tracks[k].Sample(time);
            _sampledMark[b] = _mark;
        }
    }

    /// <summary>Writes what <see cref="Sample"/> left; in a fade only what the next state didn't write.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteSampled(AnimatorController controller, int stateIndex, bool applyAll)
    {
        foreach (var b in controller.TrackBindings[stateIndex])
            if (applyAll || _sampledMark[b] == _mark)
                Write(b, _sampled[b], _sampledSprites[b]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Write(int binding, Vector4 v, Sprite? sprite)
    {
        var target = _targets[binding];
        if (target is null)
            return;
        var (_, property, name) = _bound!.Bindings[binding];
        // The casts rely on ResolveTarget having chosen the target by this same property, so a new
        // property needs a matching case in both methods.
        switch (property)
        {
            case TrackProperty.Position:
                ((Transform)target).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Rotation:
                ((Transform)target).LocalAngle = v.X;
                break;
            case TrackProperty.Scale:
                ((Transform)target).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Color:
                SetColor(target, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TrackProperty.Alpha:
                // Only the alpha changes; red, green and blue are read back from the target, so
                // they keep what a colour track or other code gave them.
                SetColor(target, GetColor(target) with { A = v.X });
                break;
            case TrackProperty.Active:
                ((SceneObject)target).SetActive(v.X >= 0.5f);
                break;
            case TrackProperty.Sprite:
                if (target is SpriteRenderer sr)
                    sr.Sprite = sprite;
                else
                    ((IAnimatedSprite)target).AnimatedSprite = sprite;
                break;
            case TrackProperty.ColliderEnabled:
                ((Collider)target).Enabled = v.X >= 0.5f;
                break;
            case TrackProperty.Float:
                ((Renderer)target).Properties.SetFloat(name, v.X);
                break;
        }
    }

    private static void SetColor(object target, Color c)
    {
        if (target is SpriteRenderer sr)
            sr.Color = c;
        else
            ((IAnimatedColor)target).AnimatedColor = c;
    }

    private static Color GetColor(object target) =>
        target is SpriteRenderer sr ? sr.Color : ((IAnimatedColor)target).AnimatedColor;

    // ---- binding ----

    private bool EnsureBound()
    {
        if (Controller is null)
            return false;
        if (!ReferenceEquals(_bound, Controller))
            Bind(reset: true);
        return true;
    }

    /// <summary>A copy made ahead gets its binding arrays now: its first enable, at placement, then only clears and fills them.</summary>
    internal int BindingRoom => _targets.Length;

    /// <summary>
    /// Sizes the arrays without setting _bound or entering a state, so the real start still goes
    /// through Bind, which then finds arrays of the right length.
    /// </summary>
    internal void SizeBindings()
    {
        if (Controller is not { } controller)
            return;
        if (_values.Length != controller.Parameters.Count)
            _values = new float[controller.Parameters.Count];
        ReserveAnimatedFloats(controller);
        // The four binding arrays are always replaced together, so the length of one stands for
        // all.
        if (_targets.Length == controller.Bindings.Count)
            return;
        var count = controller.Bindings.Count;
        _targets = new object?[count];
        _sampled = new Vector4[count];
        _sampledSprites = new Sprite?[count];
        _sampledMark = new int[count];
    }

    // A renderer's own values (a hit's flash) were made at the first write, most often a monster's first hit.
    private void ReserveAnimatedFloats(AnimatorController controller)
    {
        var bindings = controller.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].Property != TrackProperty.Float || ResolveTarget(bindings[i]) is not Renderer renderer)
                continue;
            var floats = 0;
            // Counts the float bindings on the same path, this one included. Two on "Body" reserve
            // 2, asked for once per binding with the same number.
            for (var j = 0; j < bindings.Count; j++)
                if (bindings[j].Property == TrackProperty.Float && bindings[j].Path == bindings[i].Path)
                    floats++;
            renderer.ReserveFloats(floats);
        }
    }

    private void Bind(bool reset)
    {
        var controller = Controller!;
        _bound = controller;
        var count = controller.Bindings.Count;
        // Pooled objects bind on every enable: arrays of the right size are cleared, not made again.
        if (_targets.Length == count)
        {
            Array.Clear(_targets);
            Array.Clear(_sampled);
            Array.Clear(_sampledSprites);
            Array.Clear(_sampledMark);
        }
        else
        {
            _targets = new object?[count];
            _sampled = new Vector4[count];
            _sampledSprites = new Sprite?[count];
            _sampledMark = new int[count];
        }
        // Looked up anew on each bind, since children and components may have changed since the
        // last one.
        for (var i = 0; i < count; i++)
            _targets[i] = ResolveTarget(controller.Bindings[i]);
        // The way out for Rebind. It needs a state already entered and a value array of the right
        // size; otherwise the animator starts over below.
        if (!reset && _values.Length == controller.Parameters.Count && _state >= 0)
            return;
        if (_values.Length != controller.Parameters.Count)
            _values = new float[controller.Parameters.Count];
        for (var i = 0; i < _values.Length; i++)
            _values[i] = controller.Parameters[i].Default;
        // Also ends any fade and raises the serial, so a bind made from an event handler stops the
        // running step like Play does.
        Enter(controller.DefaultStateIndex, 0f);
    }

    private object? ResolveTarget((string Path, TrackProperty Property, string Name) binding)
    {
        var t = binding.Path.Length == 0 ? Transform : Transform.Find(binding.Path);
        if (t is null)
            return null;
        var o = t.SceneObject;
        // A SpriteRenderer is preferred, with the interfaces as fallback for other components; the
        // object casts give both sides of ?? a common type. A missing component gives null.
        return binding.Property switch
        {
            TrackProperty.Position or TrackProperty.Rotation or TrackProperty.Scale => t,
            TrackProperty.Color or TrackProperty.Alpha => (object?)o.GetComponent<SpriteRenderer>() ?? o.GetComponent<IAnimatedColor>(),
            TrackProperty.Active => o,
            TrackProperty.Sprite => (object?)o.GetComponent<SpriteRenderer>() ?? o.GetComponent<IAnimatedSprite>(),
            TrackProperty.ColliderEnabled => o.GetComponent<Collider>(),
            _ => o.GetComponent<Renderer>(),
        };
    }

    // ---- parameters and state info ----

    private void Set(string name, float value)
    {
        // Binding first puts the defaults in place, so a value set before the first Advance is not
        // overwritten by them.
        if (!EnsureBound())
            return;
        var i = _bound!.ParameterIndex(name);
        if (i < 0)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no parameter '{name}'", this);
            return;
        }
        _values[i] = value;
    }

    private float Get(string name)
    {
        if (!EnsureBound())
            return 0f;
        var i = _bound!.ParameterIndex(name);
        // An unknown name reads as 0 without the warning that Set logs.
        return i < 0 ? 0f : _values[i];
    }

    private AnimatorStateInfo Info(int state, float clipTime)
    {
        // Before the first bind there is no state to describe, so the caller gets a default value.
        if (_bound is null || state < 0)
            return default;
        var s = _bound.States[state];
        return new AnimatorStateInfo(s.Name, Normalized(state, clipTime), s.Length, s.Loop);
    }

    private float ClipLength(int state) => _bound!.States[state].Clip?.Length ?? 0f;

    private float Normalized(int state, float clipTime)
    {
        var length = ClipLength(state);
        // Grows past 1 as time goes on: 5 seconds into a clip of 2 gives 2.5. Without a length the
        // state counts as finished, at 1.
        return length > 0f ? clipTime / length : 1f;
    }

    private static float SampleTime(AnimatorState state, float clipTime)
    {
        var length = state.Clip?.Length ?? 0f;
        if (length <= 0f)
            return 0f;
        if (state.Loop)
        {
            // The remainder keeps the sign of the time, so a clip running backwards needs the
            // length added. With length 2, a time of 5 gives 1 and -0.5 gives 1.5; without looping
            // they clamp to 2 and 0.
            var t = clipTime % length;
            return t < 0 ? t + length : t;
        }
        return Math.Clamp(clipTime, 0f, length);
    }
}
