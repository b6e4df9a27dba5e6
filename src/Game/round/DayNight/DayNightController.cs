using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Enviroment;

/// <summary>
/// Runs the endless cycle of the current world's day parts and tints the scene with it: the sky's
/// two colours and stars, every registered sprite, particle system and trail, and the alpha of clouds
/// and night balloons. Tinting runs every frame over every registered renderer, so it keeps to reused
/// sets, key arrays and two scratch gradients.
/// </summary>
public sealed class DayNightController : SceneSingleton<DayNightController>
{
    public const string FlashShaderName = "Sprites/FlashShader";

    public static event Action<DayPartName>? DayPartChanged;

    [Data] private SpriteRenderer? _skyBackground;
    [Data] private Color _starsColor = Color.White;
    [Data] private Curve _starsAppearanceAlpha = Curve.Line(0f, 0f, 1f, 1f);
    [Data] private Curve _starsDisappearanceAlpha = Curve.Line(0f, 1f, 1f, 0f);
    [Data] private Curve _cloudsAppearanceAlpha = Curve.Line(0f, 0f, 1f, 1f);
    [Data] private Curve _cloudsDisappearanceAlpha = Curve.Line(0f, 1f, 1f, 0f);
    [Data] private Curve _nightBaloonsAppearanceAlpha = Curve.Line(0f, 0f, 1f, 1f);
    [Data] private Curve _nightBaloonsDisappearanceAlpha = Curve.Line(0f, 1f, 1f, 0f);
    [Data] private DayData?[] _daysData = [];

    private Material? _skyMaterial;
    private float _elapsedTime;
    private Color _previousSkyColor = Color.White;
    private Color _previousSkyBottomColor = Color.White;
    private Color _previousSpritesColor = Color.White;
    private Color _currentSkyColor = Color.White;
    private Color _currentSkyBottomColor = Color.White;
    private Color _currentSpritesColor = Color.White;

    // Property names stand in for the ids: the engine's materials are keyed by name.
    private const string BaseColorId = Shaders.BaseColor;
    private const string TargetColorId = Shaders.TargetColor;
    private const string StarsColorId = Shaders.StarsColor;
    private const string StarsSpeedId = Shaders.StarsSpeed;
    private const string GradientOffsetId = Shaders.GradientOffset;
    private const string FlashColorId = Shaders.FlashColor;

    private int _currentDayPartIndex;
    private readonly HashSet<SpriteRenderer> _nightBaloons = [];
    // Tinted every frame: a flat list walked without lookups, with each renderer's place in it. Room
    // for what a round has in play at most (about a hundred), so new blocks met in play grow neither.
    private const int TintableSpritesRoom = 128;
    private readonly List<TintedSprite> _tintableSprites = new(TintableSpritesRoom);
    // Saved settings of systems that left the cycle, held no longer than the systems.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ParticleSystem, GradientData> _leftParticleSystems = new();
    private readonly Dictionary<SpriteRenderer, int> _tintableSpriteSlots = new(TintableSpritesRoom, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, (Material Instance, HashSet<SpriteRenderer> Renderers)> _flashMaterials = [];
    private readonly Dictionary<ParticleSystem, GradientData> _tintableParticleSystems = [];
    // Settings saved with copies made ahead, until their first join takes them: apart from the systems
    // that left, whose table grew in play with every one of these in it. Copies never placed keep theirs.
    private readonly Dictionary<ParticleSystem, GradientData> _savedAhead = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TrailRenderer, GradientData> _tintableTrailRenderers = [];
    private readonly Gradient _reusableGradient = new();
    private readonly Gradient _reusableGradientMin = new();
    private readonly ParticleColor _reusableResult = new();
    private bool _isStarted;

    public static DayPartName DayPartName => (DayPartName)Instance._currentDayPartIndex;

    /// <summary>The current world's day, or the first world's when that world has none of its own.</summary>
    public DayData? WorldData
    {
        get
        {
            var index = (int)LevelController.CurrentWorldName.Value;
            var data = index >= 0 && index < _daysData.Length ? _daysData[index] : null;
            if (data is null)
            {
                for (var i = 0; i < _daysData.Length && data is null; i++)
                    data = _daysData[i];
            }
            return data;
        }
    }

    public DayPartDescription[] DayPartDescriptions => WorldData?.DayPartDescriptions ?? [];

    public DayPartDescription? CurrentDayPart
    {
        get
        {
            var parts = DayPartDescriptions;
            return _currentDayPartIndex < parts.Length ? parts[_currentDayPartIndex] : null;
        }
    }

    /// <summary>Sets the editor values from code (tests, tools).</summary>
    internal void Configure(SpriteRenderer? skyBackground, DayData?[] daysData, Color starsColor)
    {
        _skyBackground = skyBackground;
        _daysData = daysData;
        _starsColor = starsColor;
    }

    protected override void OnFirstFrame()
    {
        _skyMaterial = _skyBackground?.MaterialInstance;
        if (CurrentDayPart is { } part)
        {
            _currentSkyColor = part.SkyColor;
            _currentSkyBottomColor = part.SkyBottomColor;
            _currentSpritesColor = part.SpritesColor;
            SetupNextDayPart();
            _elapsedTime = 0.25f * (CurrentDayPart?.Length ?? 0f);
        }
        if (WorldData is { } world)
            _skyMaterial?.SetVector(StarsSpeedId, new Vector4(world.StarsSpeed, 0f, 0f));
        LevelController.CurrentWorldName.Changed += OnWorldChanged;
        _isStarted = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_isStarted)
            LevelController.CurrentWorldName.Changed -= OnWorldChanged;
    }

    private void SetupNextDayPart()
    {
        var parts = DayPartDescriptions;
        if (parts.Length == 0)
            return;
        if (_currentDayPartIndex < parts.Length)
        {
            var current = parts[_currentDayPartIndex];
            _previousSkyColor = current.SkyColor;
            _previousSkyBottomColor = current.SkyBottomColor;
            _previousSpritesColor = current.SpritesColor;
        }
        _currentDayPartIndex = (_currentDayPartIndex + 1) % parts.Length;
        DayPartChanged?.Invoke((DayPartName)_currentDayPartIndex);
    }

    private void OnWorldChanged(WorldName world)
    {
        // The world name is process-wide; a controller of a runtime no longer running stays out of it.
        if (!ReferenceEquals(Runtime, Runtime.Current))
            return;
        _skyMaterial?.SetColor(StarsColorId, _starsColor.WithAlpha(0f));
        if (WorldData is { } data)
            _skyMaterial?.SetVector(StarsSpeedId, new Vector4(data.StarsSpeed, 0f, 0f));
        var count = DayPartDescriptions.Length;
        if (count == 0)
            return;
        // Step back one so that setting up the next part lands on the same index, with the previous
        // colours of the new world's preceding part.
        _currentDayPartIndex = ((_currentDayPartIndex - 1) % count + count) % count;
        SetupNextDayPart();
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var part = CurrentDayPart;
        if (part is null)
            return;
        _elapsedTime += Runtime!.Clock.DeltaTime;
        var t = part.Length > 0f ? _elapsedTime / part.Length : 1f;
        if (t > 1f)
        {
            // The new part is entered with the overshoot measured in the old part's length.
            _elapsedTime -= part.Length;
            SetupNextDayPart();
            t -= 1f;
            part = CurrentDayPart!;
        }

        var c = Math.Clamp(part.ColorEffectCurve.Evaluate(t), 0f, 1f);
        _currentSkyColor = Color.Lerp(_previousSkyColor, part.SkyColor, c);
        _currentSkyBottomColor = Color.Lerp(_previousSkyBottomColor, part.SkyBottomColor, c);
        _currentSpritesColor = Color.Lerp(_previousSpritesColor, part.SpritesColor, c);

        if (_skyMaterial is not null)
        {
            _skyMaterial.SetColor(TargetColorId, _currentSkyColor);
            _skyMaterial.SetColor(BaseColorId, _currentSkyBottomColor);
            _skyMaterial.SetFloat(GradientOffsetId, part.GradientOffset.Evaluate(t));
        }
        foreach (var entry in _flashMaterials.Values)
            entry.Instance.SetColor(FlashColorId, _currentSpritesColor);
        TintSprites();
        TintParticlesAndTrails();
        ApplyNightAlphas(t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TintSprites()
    {
        var sprites = CollectionsMarshal.AsSpan(_tintableSprites);
        for (var i = 0; i < sprites.Length; i++)
        {
            var (renderer, baseColor) = sprites[i];
            if (!renderer.IsAlive())
                continue;
            var color = baseColor is { } own ? GetMixedColor(_currentSpritesColor, own) : _currentSpritesColor;
            var alpha = renderer.Color.A;
            renderer.Color = alpha < 1f ? color.WithAlpha(alpha) : color;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TintParticlesAndTrails()
    {
        foreach (var (system, data) in _tintableParticleSystems)
        {
            if (!system.IsAlive())
                continue;
            var g = GetGradientCore(data, _currentSpritesColor);
            if (system.ColorOverLifetime.Enabled)
                system.ColorOverLifetime.Color = g;
            else
                system.StartColor = g;
        }
        foreach (var (trail, data) in _tintableTrailRenderers)
        {
            if (trail.IsAlive() && GetGradientCore(data, _currentSpritesColor).Gradient is { } gradient)
                trail.ColorGradient = gradient;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyNightAlphas(float t)
    {
        float balloons;
        float clouds;
        var world = LevelController.CurrentWorldName.Value;
        if (world is WorldName.Ghostland or WorldName.NightBalloonsParade)
        {
            _skyMaterial?.SetColor(StarsColorId, _starsColor.WithAlpha(1f));
            balloons = 1f;
            clouds = 1f;
        }
        else
        {
            switch ((DayPartName)_currentDayPartIndex)
            {
                case DayPartName.Night:
                    _skyMaterial?.SetColor(StarsColorId, _starsColor.WithAlpha(_starsAppearanceAlpha.Evaluate(t)));
                    balloons = _nightBaloonsAppearanceAlpha.Evaluate(t);
                    clouds = 0f;
                    break;
                case DayPartName.Sunrise:
                    _skyMaterial?.SetColor(StarsColorId, _starsColor.WithAlpha(_starsDisappearanceAlpha.Evaluate(t)));
                    clouds = _cloudsAppearanceAlpha.Evaluate(t);
                    balloons = _nightBaloonsDisappearanceAlpha.Evaluate(t);
                    break;
                case DayPartName.Evening:
                    clouds = _cloudsDisappearanceAlpha.Evaluate(t);
                    balloons = 0f;
                    break;
                default:
                    clouds = 1f;
                    balloons = 0f;
                    break;
            }
        }
        foreach (var renderer in _nightBaloons)
        {
            if (renderer.IsAlive())
                renderer.Color = renderer.Color.WithAlpha(balloons);
        }
        if (LevelController.HasInstance)
        {
            var cloudList = LevelController.Instance.Clouds;
            for (var i = 0; i < cloudList.Count; i++)
            {
                if (cloudList[i].IsAlive())
                    cloudList[i].Alpha = clouds;
            }
        }
    }

    public static void AddNightBaloonsSpriteRenderers(SpriteRenderer[] renderers)
    {
        var self = Instance;
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
                self._nightBaloons.Add(renderer);
        }
    }

    public static void RemoveNightBaloonsSpriteRenderers(SpriteRenderer[] renderers)
    {
        // An object going away must not create a controller.
        if (!HasInstance)
            return;
        var self = Instance;
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
                self._nightBaloons.Remove(renderer);
        }
    }

    public static void AddTintableSpriteRenderers(IReadOnlyList<SpriteRenderer> renderers)
    {
        var self = Instance;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer is null)
                continue;
            var color = renderer.Color;
            if (!self._tintableSpriteSlots.ContainsKey(renderer))
            {
                var white = color.R.IsEqual(1f) && color.G.IsEqual(1f) && color.B.IsEqual(1f);
                self._tintableSpriteSlots[renderer] = self._tintableSprites.Count;
                self._tintableSprites.Add(new TintedSprite(renderer, white ? null : color));
            }
            if (renderer.Material is { Shader: FlashShaderName } shared)
                self.JoinFlashMaterial(renderer, shared);
        }
    }

    // All renderers of one flash material share one instance, made from the first of them.
    private void JoinFlashMaterial(SpriteRenderer renderer, Material shared)
    {
        if (_flashMaterials.TryGetValue(shared, out var entry))
        {
            renderer.MaterialInstance = entry.Instance;
            entry.Renderers.Add(renderer);
            return;
        }
        if (renderer.HasMaterialInstance)
        {
            foreach (var existing in _flashMaterials.Values)
            {
                if (ReferenceEquals(existing.Instance, shared))
                {
                    existing.Renderers.Add(renderer);
                    return;
                }
            }
        }
        _flashMaterials[shared] = (renderer.MaterialInstance, [renderer]);
    }

    public static void RemoveTintableSpriteRenderers(IReadOnlyList<SpriteRenderer> renderers)
    {
        // An object going away must not create a controller.
        if (!HasInstance)
            return;
        var self = Instance;
        for (var i = 0; i < renderers.Count; i++)
            if (renderers[i] is { } renderer)
                self.RemoveTintable(renderer);
    }

    /// <summary>One renderer out of the tint, as <see cref="RemoveTintableSpriteRenderers"/> takes each.</summary>
    public static void RemoveTintableSpriteRenderer(SpriteRenderer renderer)
    {
        if (HasInstance)
            Instance.RemoveTintable(renderer);
    }

    private void RemoveTintable(SpriteRenderer renderer)
    {
        Color? baseColor = null;
        if (_tintableSpriteSlots.Remove(renderer, out var slot))
        {
            baseColor = _tintableSprites[slot].BaseColor;
            var last = _tintableSprites.Count - 1;
            if (slot < last)
            {
                var moved = _tintableSprites[last];
                _tintableSprites[slot] = moved;
                _tintableSpriteSlots[moved.Renderer] = slot;
            }
            _tintableSprites.RemoveAt(last);
        }
        LeaveFlashMaterial(renderer);
        if (renderer.IsAlive())
            renderer.Color = baseColor ?? Color.White.WithAlpha(renderer.Color.A);
    }

    // The entry and its instance stay for the run; the renderer must not, or it keeps its destroyed object alive.
    private void LeaveFlashMaterial(SpriteRenderer renderer)
    {
        if (!renderer.HasMaterialInstance || renderer.Material is not { } instance)
            return;
        foreach (var entry in _flashMaterials.Values)
        {
            if (ReferenceEquals(entry.Instance, instance))
            {
                entry.Renderers.Remove(renderer);
                return;
            }
        }
    }

    public static void AddTintableParticleSystems(IReadOnlyList<ParticleSystem> systems)
    {
        var self = Instance;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system is null)
                continue;
            var setting = system.ColorOverLifetime.Enabled ? system.ColorOverLifetime.Color : system.StartColor;
            // Back with the setting it left with (a kept hero or follower after a round reset, a pooled
            // object out again): its saved copy serves again; back with another of the same shape (a kept
            // hero's part given another hero's colours), it is saved over that copy.
            if (self._leftParticleSystems.TryGetValue(system, out var left)
                && (left.Saves(setting) || (!self._tintableParticleSystems.ContainsKey(system) && left.TryRefill(setting))))
            {
                self._tintableParticleSystems[system] = left;
                continue;
            }
            // Its first join, saved with its copy made ahead.
            if (self._savedAhead.Remove(system, out var ahead) && ahead.Saves(setting))
            {
                self._tintableParticleSystems[system] = ahead;
                continue;
            }
            var saved = new ParticleColor();
            saved.CopyFrom(setting);
            self._tintableParticleSystems[system] = new GradientData(saved);
        }
    }

    /// <summary>Saves the settings of systems not in play yet (a copy made ahead), for their first join to take.</summary>
    public static void SaveParticleSystemsAhead(IReadOnlyList<ParticleSystem> systems)
    {
        if (!HasInstance)
            return;
        var self = Instance;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system is null || self._savedAhead.ContainsKey(system) || self._leftParticleSystems.TryGetValue(system, out _))
                continue;
            var saved = new ParticleColor();
            saved.CopyFrom(system.ColorOverLifetime.Enabled ? system.ColorOverLifetime.Color : system.StartColor);
            self._savedAhead[system] = new GradientData(saved);
        }
    }

    public static void RemoveTintableParticleSystems(IReadOnlyList<ParticleSystem> systems)
    {
        // An object going away must not create a controller.
        if (!HasInstance)
            return;
        var self = Instance;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system is null || !self._tintableParticleSystems.Remove(system, out var data) || !system.IsAlive())
                continue;
            if (system.ColorOverLifetime.Enabled)
                system.ColorOverLifetime.Color = data.MinMaxGradient;
            else
                system.StartColor = data.MinMaxGradient;
            self._leftParticleSystems.AddOrUpdate(system, data);
        }
    }

    public static void AddTrailRenderers(IReadOnlyList<TrailRenderer> trails)
    {
        var self = Instance;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail is null || trail.ColorGradient.ColorKeys.Length == 0)
                continue;
            self._tintableTrailRenderers[trail] = new GradientData(new ParticleColor(trail.ColorGradient.Copy()));
        }
    }

    public static void RemoveTrailRenderers(IReadOnlyList<TrailRenderer> trails)
    {
        // An object going away must not create a controller.
        if (!HasInstance)
            return;
        var self = Instance;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail is null || !self._tintableTrailRenderers.Remove(trail, out var data))
                continue;
            if (trail.IsAlive() && trail.ColorGradient.ColorKeys.Length > 0 && data.MinMaxGradient.Gradient is { } saved)
                trail.ColorGradient = saved;
        }
    }

    /// <summary>
    /// The saved colour setting tinted by the target. The result is shared scratch, valid until the
    /// next call: copy it (setting a system's colour does) before asking again.
    /// </summary>
    public static ParticleColor GetGradient(GradientData data, Color target) => Instance.GetGradientCore(data, target);

    private ParticleColor GetGradientCore(GradientData data, Color target)
    {
        var saved = data.MinMaxGradient;
        var result = _reusableResult;
        result.Mode = saved.Mode;
        result.Gradient = null;
        result.GradientMin = null;
        result.GradientMax = null;
        switch (saved.Mode)
        {
            case ParticleColorMode.Color:
                result.Color = GetMixedColor(saved.Color, target);
                break;
            case ParticleColorMode.Gradient:
                Tint(data.GradientMaxColorOriginalKeys, data.GradientMaxColorCurrentKeys, target);
                _reusableGradient.Mode = saved.Gradient?.Mode ?? GradientMode.Blend;
                _reusableGradient.SetKeys(data.GradientMaxColorCurrentKeys, data.GradientMaxAlphaKeys);
                result.Gradient = _reusableGradient;
                break;
            case ParticleColorMode.TwoGradients:
                Tint(data.GradientMaxColorOriginalKeys, data.GradientMaxColorCurrentKeys, target);
                Tint(data.GradientMinColorOriginalKeys, data.GradientMinColorCurrentKeys, target);
                _reusableGradient.Mode = saved.GradientMax?.Mode ?? GradientMode.Blend;
                _reusableGradient.SetKeys(data.GradientMaxColorCurrentKeys, data.GradientMaxAlphaKeys);
                _reusableGradientMin.Mode = saved.GradientMin?.Mode ?? GradientMode.Blend;
                _reusableGradientMin.SetKeys(data.GradientMinColorCurrentKeys, data.GradientMinAlphaKeys);
                result.GradientMax = _reusableGradient;
                result.GradientMin = _reusableGradientMin;
                break;
            case ParticleColorMode.TwoColors:
            case ParticleColorMode.RandomColor:
                result.ColorMin = GetMixedColor(saved.ColorMin, target);
                result.ColorMax = GetMixedColor(saved.ColorMax, target);
                // A random colour picks from the gradient, which stays as it was saved.
                result.Gradient = saved.Gradient;
                result.GradientMax = saved.GradientMax;
                break;
            default:
                Log.Error("Unexpected color mode: " + saved.Mode);
                result.Mode = ParticleColorMode.Color;
                result.Color = Color.White;
                break;
        }
        return result;
    }

    private static void Tint(GradientColorKey[] original, GradientColorKey[] current, Color target)
    {
        for (var i = 0; i < original.Length; i++)
            current[i] = new GradientColorKey(GetMixedColor(original[i].Color, target), original[i].Time);
    }

    // Called per key and per renderer each frame: inlined whether or not the JIT has a profile.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color GetMixedColor(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A tinted renderer with its own colour, when that was not white, to tint over.</summary>
    private readonly record struct TintedSprite(SpriteRenderer Renderer, Color? BaseColor);

    /// <summary>A system's or trail's saved colour setting, with key arrays rewritten in place when tinted.</summary>
    public sealed class GradientData
    {
        public GradientData(ParticleColor minMaxGradient)
        {
            MinMaxGradient = minMaxGradient;
            var (max, min) = Tinted(minMaxGradient);
            GradientMaxColorOriginalKeys = max is null ? [] : [.. max.ColorKeys];
            GradientMaxColorCurrentKeys = max is null ? [] : [.. max.ColorKeys];
            GradientMaxAlphaKeys = max is null ? [] : [.. max.AlphaKeys];
            GradientMinColorOriginalKeys = min is null ? [] : [.. min.ColorKeys];
            GradientMinColorCurrentKeys = min is null ? [] : [.. min.ColorKeys];
            GradientMinAlphaKeys = min is null ? [] : [.. min.AlphaKeys];
        }

        public GradientColorKey[] GradientMaxColorOriginalKeys { get; }
        public GradientColorKey[] GradientMaxColorCurrentKeys { get; }
        public GradientAlphaKey[] GradientMaxAlphaKeys { get; }
        public GradientColorKey[] GradientMinColorOriginalKeys { get; }
        public GradientColorKey[] GradientMinColorCurrentKeys { get; }
        public GradientAlphaKey[] GradientMinAlphaKeys { get; }
        public ParticleColor MinMaxGradient { get; }

        /// <summary>Whether <paramref name="setting"/> is, value for value, the setting this was saved from.</summary>
        public bool Saves(ParticleColor setting)
        {
            var saved = MinMaxGradient;
            return saved.Mode == setting.Mode && saved.Color == setting.Color && saved.ColorMin == setting.ColorMin
                && saved.ColorMax == setting.ColorMax && Same(saved.Gradient, setting.Gradient)
                && Same(saved.GradientMin, setting.GradientMin) && Same(saved.GradientMax, setting.GradientMax);
        }

        /// <summary>
        /// Saves <paramref name="setting"/> over this one where it has as many keys of each kind, in the
        /// same mode: a kept hero's part back with another hero's colours. False, and nothing changed, otherwise.
        /// </summary>
        public bool TryRefill(ParticleColor setting)
        {
            var saved = MinMaxGradient;
            var (max, min) = Tinted(setting);
            if (saved.Mode != setting.Mode || !Fits(max, GradientMaxColorOriginalKeys, GradientMaxAlphaKeys)
                || !Fits(min, GradientMinColorOriginalKeys, GradientMinAlphaKeys)
                // Its own gradients are written over, never made.
                || (setting.Gradient is not null && saved.Gradient is null) || (setting.GradientMin is not null && saved.GradientMin is null)
                || (setting.GradientMax is not null && saved.GradientMax is null))
                return false;
            saved.CopyFrom(setting);
            if (max is not null)
            {
                max.ColorKeys.CopyTo(GradientMaxColorOriginalKeys, 0);
                max.ColorKeys.CopyTo(GradientMaxColorCurrentKeys, 0);
                max.AlphaKeys.CopyTo(GradientMaxAlphaKeys, 0);
            }
            if (min is not null)
            {
                min.ColorKeys.CopyTo(GradientMinColorOriginalKeys, 0);
                min.ColorKeys.CopyTo(GradientMinColorCurrentKeys, 0);
                min.AlphaKeys.CopyTo(GradientMinAlphaKeys, 0);
            }
            return true;
        }

        // The gradients the tint rewrites: the max (or only) one and the min one.
        private static (Gradient? Max, Gradient? Min) Tinted(ParticleColor setting) => (
            setting.Mode switch
            {
                ParticleColorMode.TwoGradients => setting.GradientMax,
                ParticleColorMode.Gradient => setting.Gradient,
                _ => null,
            },
            setting.Mode == ParticleColorMode.TwoGradients ? setting.GradientMin : null);

        private static bool Fits(Gradient? gradient, GradientColorKey[] colors, GradientAlphaKey[] alphas) =>
            gradient is null ? colors.Length == 0 && alphas.Length == 0
                : gradient.ColorKeys.Length == colors.Length && gradient.AlphaKeys.Length == alphas.Length;

        private static bool Same(Gradient? a, Gradient? b) =>
            a is null ? b is null : b is not null && a.Mode == b.Mode
                && a.ColorKeys.AsSpan().SequenceEqual(b.ColorKeys) && a.AlphaKeys.AsSpan().SequenceEqual(b.AlphaKeys);
    }
}
