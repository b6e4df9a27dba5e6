/*
 * Serves draws to callers through the static Instance: the hero's cries go through Draw, which
 * avoids repeating the last clip, and the monsters' pictures go through Pick, which may repeat.
 * The picture methods also start a static countdown that callers can read through the timer
 * properties; the methods do not check it themselves, so holding back is up to the caller.
 * OnCreated sets Instance and reports lists that are too short, and both drawing methods return
 * null for an empty list.
 */
using Korvane.Engine;
using Assets.Scripts.Extentions;

/// <summary>
/// Every scream clip and bubble picture of the monsters and the hero, and the choice among them. The
/// lists are checked when the controller is created, so a draw can never loop on a short list: an
/// empty list gives nothing (logged once), a list of one gives its clip.
/// </summary>
public sealed class SpeechControllerScript : Behaviour
{
    private static float _tauntTimout = 20f;
    /// <summary>
    /// Static, so the countdown is shared by all speakers and outlives the controller; ResetState
    /// sets it to zero.
    /// </summary>
    private static float _tauntTimer;
    private static float _mockeryTimout = 10f;
    private static float _mockeryTimer;
    private static float _lastCryTimout = 10f;
    private static float _lastCryTimer;

    [Data] public List<AudioClip> HeroLastCries = [];
    [Data] public List<AudioClip> HeroFallCries = [];
    [Data] public List<AudioClip> HeroBlowCries = [];
    [Data] public List<AudioClip> HeroSlowCries = [];
    [Data] public List<AudioClip> OrkOnHitScreams = [];
    [Data] public List<AudioClip> OrkFallScreams = [];
    [Data] public List<AudioClip> OrkLastCries = [];
    [Data] private List<Sprite> _mockeryEmojies = [];
    [Data] private List<Sprite> _tauntsEmojies = [];
    [Data] private List<Sprite> _painEmojies = [];

    /// <summary>
    /// Index of the last clip drawn from its list, one field per list so that draws from one do not
    /// affect another. It starts at 0, so the first draw from a list of two or more never gives the
    /// first clip.
    /// </summary>
    private int _prevHeroLastCry;
    private int _prevHeroFallCry;
    private int _prevHeroBlowCry;
    private int _prevSlowCry;

    // Each empty list is reported once, not on every draw.
    private readonly HashSet<string> _reportedEmpty = new(StringComparer.Ordinal);

    public static SpeechControllerScript? Instance { get; private set; }

    public static float TauntTimer => _tauntTimer;
    public static float MockeryTimer => _mockeryTimer;
    public static float LastCryTimer => _lastCryTimer;

    protected override void OnCreated()
    {
        Instance = this;
        // Two is the least with which Draw can avoid a repeat. The check only logs; the list is
        // still used as it is.
        Validate(nameof(HeroLastCries), HeroLastCries.Count, 2);
        Validate(nameof(HeroFallCries), HeroFallCries.Count, 2);
        Validate(nameof(HeroBlowCries), HeroBlowCries.Count, 2);
        Validate(nameof(HeroSlowCries), HeroSlowCries.Count, 2);
        Validate(nameof(OrkOnHitScreams), OrkOnHitScreams.Count, 1);
        Validate(nameof(OrkFallScreams), OrkFallScreams.Count, 1);
        Validate(nameof(OrkLastCries), OrkLastCries.Count, 1);
        Validate(nameof(_mockeryEmojies), _mockeryEmojies.Count, 1);
        Validate(nameof(_tauntsEmojies), _tauntsEmojies.Count, 1);
        Validate(nameof(_painEmojies), _painEmojies.Count, 1);
    }

    protected override void OnDestroyed()
    {
        // If a newer controller has already taken Instance, the end of the older one must not
        // clear it.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    protected override void OnFrame()
    {
        var dt = Runtime!.Clock.DeltaTime;
        // The last step can pass zero: 0.01 less a frame of 0.016 leaves -0.006. Callers should
        // test for zero or less, not for equality.
        if (_tauntTimer > 0f)
            _tauntTimer -= dt;
        if (_mockeryTimer > 0f)
            _mockeryTimer -= dt;
    }

    public AudioClip? GetHeroLastCry() => Draw(HeroLastCries, ref _prevHeroLastCry, nameof(HeroLastCries));

    public AudioClip? GetHeroFallCry() => Draw(HeroFallCries, ref _prevHeroFallCry, nameof(HeroFallCries));

    public AudioClip? GetHeroBlowCry() => Draw(HeroBlowCries, ref _prevHeroBlowCry, nameof(HeroBlowCries));

    public AudioClip? GetHeroSlowCry() => Draw(HeroSlowCries, ref _prevSlowCry, nameof(HeroSlowCries));

    public Sprite? MonsterMockery()
    {
        // Started before the pick, so the countdown runs even when the list is empty and null is
        // returned.
        _mockeryTimer = _mockeryTimout;
        return Pick(_mockeryEmojies, nameof(_mockeryEmojies));
    }

    /// <summary>
    /// Shares the pictures and the countdown of MonsterMockery, so either kind of mockery restarts
    /// the same timer.
    /// </summary>
    public Sprite? KillerMockery() => MonsterMockery();

    public Sprite? MonsterTaunt()
    {
        _tauntTimer = _tauntTimout;
        return Pick(_tauntsEmojies, nameof(_tauntsEmojies));
    }

    public Sprite? MonsterLastCry()
    {
        _lastCryTimer = _lastCryTimout;
        return Pick(_painEmojies, nameof(_painEmojies));
    }

    /// <summary>A clip other than the one drawn last time; with one clip, that clip.</summary>
    private AudioClip? Draw(List<AudioClip> clips, ref int previous, string list)
    {
        if (clips.Count == 0)
        {
            ReportEmpty(list);
            return null;
        }
        // A single clip must not reach the loop below: its index 0 would equal previous on every
        // draw and the loop would never end.
        if (clips.Count == 1)
        {
            previous = 0;
            return clips[0];
        }
        int index;
        // Redraws until the index differs. With two clips the result simply alternates, 1, 0, 1;
        // with three, about one draw in three is thrown away.
        do
            index = GameRandom.Range(0, clips.Count);
        while (index == previous);
        previous = index;
        return clips[index];
    }

    private Sprite? Pick(List<Sprite> sprites, string list)
    {
        // No index is remembered here, so the same picture can come twice in a row.
        if (sprites.Count > 0)
            return sprites.Random();
        ReportEmpty(list);
        return null;
    }

    private void Validate(string list, int count, int least)
    {
        // An empty list is reported whatever the least is; the second warning is reached only by a
        // list of one clip where two are wanted.
        if (count == 0)
            ReportEmpty(list);
        else if (count < least)
            Log.Warning($"{list} of {Name} holds {count} clip; the same one plays every time");
    }

    private void ReportEmpty(string list)
    {
        // Add returns false for a name already in the set, which keeps the warning to one per list
        // for this controller.
        if (_reportedEmpty.Add(list))
            Log.Warning($"{list} of {Name} is empty: nothing is played or shown from it");
    }

    /// <summary>The countdowns are process-wide; a new main scene (and every test) starts them at 0.</summary>
    internal static void ResetState()
    {
        _tauntTimer = 0f;
        _mockeryTimer = 0f;
        _lastCryTimer = 0f;
        // Drops the reference as well, so callers find no controller until another one is created.
        Instance = null;
    }
}
