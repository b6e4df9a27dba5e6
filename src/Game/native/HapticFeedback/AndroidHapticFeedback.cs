using System.Globalization;
using Korvane.Engine;

namespace Korvane.Services.HapticFeedback;

/// <summary>
/// Drives the device's vibrator through the native part: vibration effects from API level 26 on,
/// the legacy vibrate calls below it. Where the platform's build record cannot be read (the desktop)
/// the level counts as 0, so the legacy calls are sent and the stand-in records them.
/// </summary>
public sealed class AndroidHapticFeedback : Behaviour
{
    public const string ObjectName = "Android Haptic Feedback";
    public const string VibratorClassName = "android.os.Vibrator";
    public const string VibrationEffectClassName = "android.os.VibrationEffect";

    /// <summary>The first level with vibration effects.</summary>
    private const int EffectsApiLevel = 26;

    private NativeClass? _vibrator;
    private NativeClass? _vibrationEffectClass;
    private int _defaultAmplitude = -1;
    // A pulse's arguments, by length and amplitude (the legacy call's under Legacy): the game uses a
    // few, on every blow and blast, and the native part only reads them.
    private const int Legacy = int.MinValue;
    private const int OneShotsKept = 32;
    private readonly Dictionary<(long Milliseconds, int Amplitude), string[]> _oneShots = [];
    private const int WaveformsKept = 8;
    private readonly List<(long[] Timings, int Repeat, bool Effects, string[] Arguments)> _waveforms = [];
    private static AndroidHapticFeedback? _instance;

    /// <summary>Reads the platform's API level; throws where there is none. Null means no build record.</summary>
    internal static Func<int>? ReadApiLevel { get; set; }

    /// <summary>Reads the vibration-effect class's "DEFAULT_AMPLITUDE" constant. Null means the platform's default, -1.</summary>
    internal static Func<int>? ReadDefaultAmplitude { get; set; }

    public static AndroidHapticFeedback Instance
    {
        get
        {
            if (IsCurrent(_instance))
                return _instance!;
            Log.Warning("No Android Haptic Feedback instance available. Creating one.");
            _instance = null;
            _instance = new SceneObject(ObjectName).AddComponent<AndroidHapticFeedback>();
            return _instance;
        }
    }

    public static int SDKVersion
    {
        get
        {
            try
            {
                return ReadApiLevel?.Invoke() ?? 0;
            }
            catch (Exception error)
            {
                Log.Warning($"Platform API level unreadable ({error.Message}); using the legacy vibrator calls.");
                return 0;
            }
        }
    }

    public int DefaultAmplitude => _defaultAmplitude;

    protected override void OnCreated()
    {
        if (!IsCurrent(_instance))
        {
            _instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
            return;
        }
        if (ReferenceEquals(_instance, this))
            return;
        Log.Warning("There is already an instance of AndroidHapticFeedback.");
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnEnabled()
    {
        var native = (Runtime ?? Runtime.Current!).Native;
        _vibrator = new NativeClass(native, VibratorClassName);
        if (SDKVersion < EffectsApiLevel)
            return;
        _vibrationEffectClass = new NativeClass(native, VibrationEffectClassName);
        var amplitude = ReadDefaultAmplitude?.Invoke() ?? -1;
        if (amplitude is >= 1 and <= 255 || amplitude == -1)
        {
            _defaultAmplitude = amplitude;
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unexpected DEFAULT_AMPLITUDE: {0}. Resetting to -1.", amplitude));
        _defaultAmplitude = -1;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    public void CreateOneShot(long milliseconds) => CreateOneShot(milliseconds, _defaultAmplitude);

    public void CreateOneShot(long milliseconds, int amplitude) =>
        Vibrator.CallStatic("vibrate", OneShot(milliseconds, SDKVersion >= EffectsApiLevel ? amplitude : Legacy));

    public void CreateWaveform(long[] timings, int repeat) =>
        Vibrator.CallStatic("vibrate", WaveformArguments(timings, repeat, SDKVersion >= EffectsApiLevel));

    public void OldVibrate(long milliseconds) => Vibrator.CallStatic("vibrate", OneShot(milliseconds, Legacy));

    public void OldVibrate(long[] pattern, int repeat) => Vibrator.CallStatic("vibrate", WaveformArguments(pattern, repeat, effects: false));

    private string[] OneShot(long milliseconds, int amplitude)
    {
        if (_oneShots.TryGetValue((milliseconds, amplitude), out var arguments))
            return arguments;
        arguments = amplitude == Legacy
            ? [Text(milliseconds)]
            : [EffectName("createOneShot"), Text(milliseconds), Text(amplitude)];
        if (_oneShots.Count < OneShotsKept)
            _oneShots[(milliseconds, amplitude)] = arguments;
        return arguments;
    }

    // A death's or a reward's pattern, kept as its arguments with a copy of the timings they were made from.
    // The bridge passes no object handles, so an effect travels as its factory method and arguments.
    private string[] WaveformArguments(long[] timings, int repeat, bool effects)
    {
        foreach (var (kept, keptRepeat, keptEffects, keptArguments) in _waveforms)
            if (keptRepeat == repeat && keptEffects == effects && kept.AsSpan().SequenceEqual(timings))
                return keptArguments;
        string[] arguments = effects
            ? [EffectName("createWaveform"), Timings(timings), Text(repeat)]
            : [Timings(timings), Text(repeat)];
        if (_waveforms.Count < WaveformsKept)
            _waveforms.Add(([.. timings], repeat, effects, arguments));
        return arguments;
    }

    private string EffectName(string factory) => (_vibrationEffectClass?.ClassName ?? VibrationEffectClassName) + "." + factory;

    private NativeClass Vibrator => _vibrator ??= new NativeClass((Runtime ?? Runtime.Current!).Native, VibratorClassName);

    private static bool IsCurrent(AndroidHapticFeedback? feedback) =>
        feedback is not null && !feedback.IsDestroyed && feedback.SceneObject.IsAlive() && ReferenceEquals(feedback.Runtime, Runtime.Current);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Timings(long[] timings) => string.Join(",", timings);

    internal static void ResetState()
    {
        _instance = null;
        ReadApiLevel = null;
        ReadDefaultAmplitude = null;
    }
}
