/*
 * Turns a YAML file into an animation clip or an animator controller. Load opens the file and
 * picks the reader by the requested type. The controller reader goes through parameters, states
 * and transitions in turn, handing each condition to ReadCondition and each inline clip to the
 * same ReadClip that serves clip files, which in turn builds its keys through ReadKey. One
 * PresentationYaml object is passed through all of them: it converts the values, makes the errors
 * and carries the Subject being read. Bad input throws, so a caller gets a complete asset or none.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Reads animator controllers and clips from YAML. A clip is a mapping of <c>length</c>, <c>tracks</c>
/// and <c>events</c>; a controller lists <c>parameters</c>, <c>states</c> (each with a clip path or
/// an inline clip) and <c>transitions</c> whose <c>when</c> conditions read "Flash", "!IsPressed" or
/// "Speed &gt; 0.5". A track key is <c>[time, values...]</c>: numbers, a "#colour", true / false, or a sprite path.
/// </summary>
internal sealed class AnimationLoader : IAssetLoader
{
    private static readonly string[] YamlExtension = [".yaml"];

    public IReadOnlyList<string> Extensions => YamlExtension;

    public bool CanLoad(Type type) => type == typeof(AnimatorController) || type == typeof(AnimationClip);

    public object Load(AssetDatabase assets, string file, string resourcePath, Type type)
    {
        var (yaml, root) = PresentationYaml.Open(file);
        // CanLoad admits just two types, so whatever is not a clip here is a controller.
        return type == typeof(AnimationClip) ? ReadClip(yaml, root, assets) : ReadController(yaml, root, assets);
    }

    private static AnimatorController ReadController(PresentationYaml yaml, YamlMapping root, AssetDatabase assets)
    {
        yaml.CheckKeys(root, "parameters", "states", "transitions", "default");
        var parameters = new List<AnimatorParameter>();
        foreach (var node in yaml.Items(root, "parameters"))
        {
            var map = yaml.Mapping(node, "parameters");
            yaml.CheckKeys(map, "name", "type", "default");
            var kind = yaml.Enum<AnimatorParameterType>(PresentationYaml.Get(map, "type") ?? throw yaml.Error(map, "type", "missing"), "type");
            // Parameters are all stored as floats. A bool or trigger default is written true or
            // false and becomes 1 or 0, the other kinds are read as a number, and a missing
            // default gives 0.
            var fallback = PresentationYaml.Get(map, "default") is { } d
                ? kind is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (yaml.Bool(d, "default") ? 1f : 0f) : yaml.Float(d, "default")
                : 0f;
            parameters.Add(new AnimatorParameter(yaml.Text(map, "name"), kind, fallback));
        }

        var states = new List<AnimatorState>();
        foreach (var node in yaml.Items(root, "states"))
        {
            var map = yaml.Mapping(node, "states");
            var name = yaml.Text(map, "name");
            // Set once the name is known, so that it covers the reading of this state's clip,
            // speed and loop.
            yaml.Subject = $"state '{name}'";
            yaml.CheckKeys(map, "name", "clip", "speed", "loop");
            AnimationClip? clip = null;
            if (PresentationYaml.Get(map, "clip") is { } clipNode)
            {
                // A mapping is a clip written in place and is read with the same yaml object.
                // Anything else is taken as a path, and a path that loads nothing stops the whole
                // controller.
                clip = clipNode is YamlMapping inline
                    ? ReadClip(yaml, inline, assets)
                    : assets.TryLoad<AnimationClip>(yaml.Text(clipNode, "clip")) ?? throw yaml.Error(clipNode, "clip", $"no clip '{yaml.Text(clipNode, "clip")}'");
                // A nameless clip takes the name of the state that plays it; a clip that has a
                // name keeps it.
                if (clip.Name.Length == 0)
                    clip.Name = name;
            }
            // A state may have no clip at all. The animator then treats its length as 0 and writes
            // nothing for it.
            states.Add(new AnimatorState { Name = name, Clip = clip, Speed = yaml.Float(map, "speed", 1f), Loop = yaml.Bool(map, "loop", false) });
        }

        yaml.Subject = "transitions";
        var transitions = new List<AnimatorTransition>();
        foreach (var node in yaml.Items(root, "transitions"))
        {
            var map = yaml.Mapping(node, "transitions");
            yaml.CheckKeys(map, "from", "to", "when", "exitTime", "duration", "canTransitionToSelf");
            var from = yaml.Text(map, "from", "any");
            var conditions = new List<AnimatorCondition>();
            foreach (var c in yaml.Items(map, "when"))
                conditions.Add(ReadCondition(yaml, c));
            // A missing "from", "any" and "Any" all give an empty From, while another spelling
            // such as "ANY" is kept as a state name. ExitTime stays null when absent, which the
            // animator reads as no time check at all, unlike an exit time of 0. A missing duration
            // gives 0, an immediate switch instead of a fade.
            transitions.Add(new AnimatorTransition
            {
                From = from is "any" or "Any" ? "" : from,
                To = yaml.Text(map, "to"),
                Conditions = conditions,
                ExitTime = PresentationYaml.Get(map, "exitTime") is { } e ? yaml.Float(e, "exitTime") : null,
                Duration = yaml.Float(map, "duration", 0f),
                CanTransitionToSelf = yaml.Bool(map, "canTransitionToSelf", false),
            });
        }

        try
        {
            // The constructor reports a bad controller with ArgumentException. It is turned into a
            // yaml error here, so callers meet the same kind of failure as for a malformed node.
            return new AnimatorController(parameters, states, transitions, PresentationYaml.Get(root, "default") is { } def ? yaml.Text(def, "default") : null);
        }
        catch (ArgumentException e)
        {
            yaml.Subject = "controller";
            throw yaml.Error(root, "states", e.Message);
        }
    }

    private static AnimatorCondition ReadCondition(PresentationYaml yaml, YamlValue node)
    {
        var text = yaml.Text(node, "when").Trim();
        if (text.StartsWith('!'))
            return new AnimatorCondition(text[1..].Trim(), AnimatorConditionMode.IfNot);
        // The split is on spaces, so an operator has to stand apart from its name and number:
        // "Speed > 0.5" gives three parts, while a single part is a plain "is set" test.
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
            return new AnimatorCondition(parts[0], AnimatorConditionMode.If);
        if (parts.Length != 3)
            throw yaml.Error(node, "when", $"'{text}' is not a condition (\"Name\", \"!Name\" or \"Name > 1\")");
        var mode = parts[1] switch
        {
            ">" => AnimatorConditionMode.Greater,
            "<" => AnimatorConditionMode.Less,
            "==" => AnimatorConditionMode.Equals,
            "!=" => AnimatorConditionMode.NotEqual,
            _ => throw yaml.Error(node, "when", $"'{parts[1]}' is not one of >, <, ==, !="),
        };
        // The invariant culture makes "0.5" read the same on every machine. NaN and infinity parse
        // as floats but are refused, since a comparison with them would be constant or
        // meaningless.
        if (!float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var threshold) || !float.IsFinite(threshold))
            throw yaml.Error(node, "when", $"'{parts[2]}' is not a finite number");
        return new AnimatorCondition(parts[0], mode, threshold);
    }

    private static AnimationClip ReadClip(PresentationYaml yaml, YamlMapping map, AssetDatabase assets)
    {
        yaml.CheckKeys(map, "length", "tracks", "events");
        var tracks = new List<AnimationTrack>();
        // The latest time seen in any track or event, used as the length when the clip gives none.
        // Tracks ending at 0.4 and 0.6 with an event at 0.75 give 0.75.
        var end = 0f;
        foreach (var node in yaml.Items(map, "tracks"))
        {
            var t = yaml.Mapping(node, "tracks");
            yaml.CheckKeys(t, "path", "property", "name", "keys");
            var property = yaml.Enum<TrackProperty>(PresentationYaml.Get(t, "property") ?? throw yaml.Error(t, "property", "missing"), "property");
            var name = yaml.Text(t, "name", "");
            if (property == TrackProperty.Float && name.Length == 0)
                throw yaml.Error(t, "name", "a float track names the material value it animates");
            var keys = new List<AnimationKey>();
            foreach (var k in yaml.Items(t, "keys"))
                keys.Add(ReadKey(yaml, k, property, assets));
            // AnimationTrack reads Keys[0] without a check, so an empty track must not get past
            // this point.
            if (keys.Count == 0)
                throw yaml.Error(t, "keys", "a track needs at least one key");
            // Sampling scans forward and relies on this order. Equal times are allowed and make a
            // jump: with keys at 0, 1, 1 and 2, times just below 1 blend towards the second key,
            // and time 1 itself takes the third.
            for (var i = 1; i < keys.Count; i++)
                if (keys[i].Time < keys[i - 1].Time)
                    throw yaml.Error(t, "keys", "keys must be in time order");
            end = Math.Max(end, keys[^1].Time);
            tracks.Add(new AnimationTrack { Path = yaml.Text(t, "path", ""), Property = property, PropertyName = name, Keys = [.. keys] });
        }
        var events = new List<AnimationEvent>();
        foreach (var node in yaml.Items(map, "events"))
        {
            var e = yaml.Mapping(node, "events");
            yaml.CheckKeys(e, "time", "method", "argument");
            var time = yaml.Float(PresentationYaml.Get(e, "time") ?? throw yaml.Error(e, "time", "missing"), "time");
            events.Add(new AnimationEvent(time, yaml.Text(e, "method"), PresentationYaml.Get(e, "argument") is { } a ? yaml.Text(a, "argument") : null));
            end = Math.Max(end, time);
        }
        // The animator sends events in list order, so sorting makes that time order within a
        // cycle. The sort is not stable: events with the same time may come out in either order.
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        // A written length wins over the computed one, even when it is shorter than the last key.
        return new AnimationClip { Length = yaml.Float(map, "length", end), Tracks = tracks, Events = events };
    }

    private static AnimationKey ReadKey(PresentationYaml yaml, YamlValue node, TrackProperty property, AssetDatabase assets)
    {
        var items = yaml.Sequence(node, "keys").Children;
        if (items.Length < 2)
            throw yaml.Error(node, "keys", "a key is [time, value...]");
        var time = yaml.Float(items[0], "keys");
        // The cases here return by themselves with a value made from the item after the time.
        // Position, Rotation, Scale, Alpha and Float fall through to the numeric part below.
        switch (property)
        {
            case TrackProperty.Color:
                var c = yaml.Color(items[1], "keys");
                return new AnimationKey(time, new Vector4(c.R, c.G, c.B, c.A));
            case TrackProperty.Active or TrackProperty.ColliderEnabled:
                // Stored as 1 or 0 in X; the animator turns it back with a test against 0.5.
                return new AnimationKey(time, new Vector4(yaml.Bool(items[1], "keys") ? 1f : 0f, 0, 0, 0));
            case TrackProperty.Sprite:
                var path = yaml.Text(items[1], "keys");
                var sprite = assets.TryLoad<Sprite>(path) ?? throw yaml.Error(items[1], "keys", $"no sprite '{path}'");
                return new AnimationKey(time, Vector4.Zero, sprite);
        }
        var count = items.Length - 1;
        // Position and Scale take up to three numbers, the other numeric properties one. This
        // limit also keeps the loop below inside its three-float buffer.
        var max = property is TrackProperty.Position or TrackProperty.Scale ? 3 : 1;
        if (count > max)
            throw yaml.Error(node, "keys", $"a {property} key has at most {max} value(s)");
        Span<float> v = stackalloc float[3];
        for (var i = 0; i < count; i++)
            v[i] = yaml.Float(items[i + 1], "keys");
        if (property == TrackProperty.Scale)
        {
            // One number scales x and y alike and z defaults to 1, so that a flat object keeps its
            // depth: [0, 2] gives (2, 2, 1) and [0, 2, 3] gives (2, 3, 1).
            if (count == 1)
                v[1] = v[0];
            if (count < 3)
                v[2] = 1f;
        }
        return new AnimationKey(time, new Vector4(v[0], v[1], v[2], 0f));
    }
}
