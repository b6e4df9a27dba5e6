/*
 * Turns lists of parameters, states and transitions into index tables, so that code using the
 * controller can work with integers instead of names. All the work happens in the constructor: it
 * first fills the two name lookups, then resolves the names in each transition and condition
 * through them, then numbers the tracks of the states' clips. A name that can't be resolved stops
 * construction with an exception. The resolved indexes are stored on the transition and condition
 * objects themselves, so they fit this controller's lists only.
 */
namespace Korvane.Engine;

/// <summary>
/// Parameters, states and transitions shared by every animator that uses it. Names are checked when
/// it is made: a transition or condition naming something that doesn't exist is an error.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Grows only through BindingOf while the constructor runs; a binding's position is its index,
    /// so entries must not be reordered or removed.
    /// </summary>
    private readonly List<(string Path, TrackProperty Property, string Name)> _bindings = [];

    /// <exception cref="ArgumentException">a name is missing, repeated or unknown</exception>
    public AnimatorController(IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        // Must come before the default state is chosen, which reads states[0] when no name is
        // given.
        if (states.Count == 0)
            throw new ArgumentException("a controller needs at least one state");
        for (var i = 0; i < states.Count; i++)
            if (!_stateIndex.TryAdd(states[i].Name, i))
                throw new ArgumentException($"state '{states[i].Name}' is listed twice");
        for (var i = 0; i < parameters.Count; i++)
            if (!_parameterIndex.TryAdd(parameters[i].Name, i))
                throw new ArgumentException($"parameter '{parameters[i].Name}' is listed twice");
        DefaultState = defaultState ?? states[0].Name;
        DefaultStateIndex = StateIndex(DefaultState);
        if (DefaultStateIndex < 0)
            throw new ArgumentException($"default state '{DefaultState}' is not a state");

        var any = new List<AnimatorTransition>();
        var from = new List<AnimatorTransition>[states.Count];
        for (var i = 0; i < from.Length; i++)
            from[i] = [];
        foreach (var t in transitions)
        {
            // Needs the finished state lookup; -1 is the lookup's answer for an unknown name and
            // becomes an error here.
            t.ToIndex = StateIndex(t.To);
            if (t.ToIndex < 0)
                throw new ArgumentException($"transition to unknown state '{t.To}'");
            if (t.FromAnyState)
            {
                // FromIndex is not set on this path, as there is no single source state to point
                // to.
                any.Add(t);
            }
            else
            {
                t.FromIndex = StateIndex(t.From);
                if (t.FromIndex < 0)
                    throw new ArgumentException($"transition from unknown state '{t.From}'");
                from[t.FromIndex].Add(t);
            }
            foreach (var c in t.Conditions)
            {
                c.ParameterIndex = ParameterIndex(c.Parameter);
                if (c.ParameterIndex < 0)
                    throw new ArgumentException($"transition {Describe(t)} tests unknown parameter '{c.Parameter}'");
            }
        }
        // Both tables keep the order in which the transitions were listed. TransitionsFrom has an
        // entry for each state, an empty array where none leave it, so a state index can be used
        // on it directly.
        AnyStateTransitions = [.. any];
        TransitionsFrom = [.. from.Select(static l => l.ToArray())];

        TrackBindings = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            // A state without a clip gets an empty row, which keeps the rows in step with the
            // state indexes.
            var tracks = states[s].Clip?.Tracks ?? [];
            TrackBindings[s] = new int[tracks.Count];
            for (var k = 0; k < tracks.Count; k++)
                TrackBindings[s][k] = BindingOf(tracks[k]);
        }
    }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public string DefaultState { get; }

    internal int DefaultStateIndex { get; }
    internal AnimatorTransition[] AnyStateTransitions { get; }
    internal AnimatorTransition[][] TransitionsFrom { get; }

    /// <summary>Every (path, property, name) some clip animates; animators resolve them to targets.</summary>
    internal IReadOnlyList<(string Path, TrackProperty Property, string Name)> Bindings => _bindings;

    /// <summary>Per state, per track of its clip: the index into <see cref="Bindings"/>.</summary>
    internal int[][] TrackBindings { get; }

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;
    public bool HasState(string name) => _stateIndex.ContainsKey(name);

    /// <summary>
    /// Gives equal (path, property, name) triples the same index, even across clips: tracks A, B, A
    /// get 0, 1, 0. The search is linear, but runs only during construction.
    /// </summary>
    private int BindingOf(AnimationTrack track)
    {
        var key = (track.Path, track.Property, track.PropertyName);
        var i = _bindings.IndexOf(key);
        if (i >= 0)
            return i;
        _bindings.Add(key);
        return _bindings.Count - 1;
    }

    private static string Describe(AnimatorTransition t) => $"{(t.FromAnyState ? "any state" : t.From)} -> {t.To}";
}
