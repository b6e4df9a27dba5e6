/*
 * Offers one asset's hero tuning and shared templates through static properties, so callers need
 * no reference to it. Each property goes through P, which picks the override first, then the
 * loaded asset, and throws if there is neither. Nothing is cached in between, so a call to
 * Override shows at the next read, while values a caller has already copied stay as they were.
 */
using Korvane.Engine;
using Korvane.Level;
using Korvane.Player;
using Korvane.Player.Weapons;

namespace Assets.Scripts.Player.Characters;

/// <summary>Hero tuning shared by every character; speeds in units per second, forces in the engine's default mode.</summary>
public sealed class CommonCharactersParameters : SingletonResourcesAsset<CommonCharactersParameters>
{
    /// <summary>
    /// Numbers without an initializer are 0 until the asset sets them, and a value left out reads
    /// as 0 without any error.
    /// </summary>
    [Data] private float _dashAccelerationTime;
    [Data] private float _dashCruiseTime;
    [Data] private float _dashSpeed;
    [Data] private float _dashAcceleration;
    [Data] private float _dashDeceleration;
    [Data] private float _vertDashAccelerationTime;
    [Data] private float _vertDashAcceleration;
    [Data] private float _vertDashDeceleration;
    /// <summary>
    /// The two bonuses start at 1 rather than 0, so an asset that leaves them out still yields a
    /// usable value.
    /// </summary>
    [Data] private float _vertDashGroundBonus = 1f;
    [Data] private float _vertDashDropChargeBonus = 1f;
    [Data] private float _dropDeceleration;
    [Data] private AudioClip? _heroLandSound;
    [Data] private float _backDashAccelerationTime;
    [Data] private SceneObject? _commonTrail;
    [Data] private SceneObject? _cartoonLight;
    [Data] private Transform? _deathSparks;
    [Data] private SceneObject? _parachute;
    [Data] private BigEyes? _bigEyes;
    [Data] private Transform? _exclamationMark;
    [Data] private LightPillar? _reviveLight;
    [Data] private LightPillar? _adventureTeleportationLight;
    /// <summary>
    /// A constant curve of 1 stands in when the asset sets none, so the property can be
    /// non-nullable.
    /// </summary>
    [Data] private Curve _ballisticComboEffectCurve = Curve.Constant(1f);
    [Data] private SceneObject? _ballisticArrowTemplate;
    /// <summary>
    /// Starts at 1, unlike the plain numbers around it, which start at 0.
    /// </summary>
    [Data] private float _timeslowTimescaleOnTwinTouch = 1f;
    [Data] private float _swipeIgnoreDuration;
    /// <summary>
    /// Spelled differently from its property, ShieldBlowForce; a search for one name misses the
    /// other.
    /// </summary>
    [Data] private float _shielBlowForce;
    /// <summary>
    /// The one reference whose absence raises an exception, in the NoWeapon property; the other
    /// nullable ones are handed out as null.
    /// </summary>
    [Data] private NoWeapon? _noWeapon;
    [Data] private Korvane.Game.RabbitScript? _rabbit;

    // Tests and tools may hand in their own tuning; otherwise the resources' asset is read once.
    private static CommonCharactersParameters? _override;

    /// <summary>
    /// Resolved anew at each read. The exception appears at the first property used, not at
    /// start-up, so a missing asset shows itself in whichever code reads tuning first.
    /// </summary>
    private static CommonCharactersParameters P =>
        _override ?? Instance ?? throw new InvalidOperationException("The CommonCharactersParameters asset is missing from the resources");

    public static float DashAccelerationTime => P._dashAccelerationTime;
    public static float DashCruiseTime => P._dashCruiseTime;
    public static float DashSpeed => P._dashSpeed;
    public static float DashAcceleration => P._dashAcceleration;
    public static float DashDeceleration => P._dashDeceleration;
    public static float VertDashAccelerationTime => P._vertDashAccelerationTime;
    public static float VertDashAcceleration => P._vertDashAcceleration;
    public static float VertDashDeceleration => P._vertDashDeceleration;
    public static float VertDashGroundBonus => P._vertDashGroundBonus;
    public static float VertDashDropChargeBonus => P._vertDashDropChargeBonus;
    public static float DropDeceleration => P._dropDeceleration;
    /// <summary>
    /// From here on the nullable properties can return null even when the asset is present, so
    /// callers must check.
    /// </summary>
    public static AudioClip? HeroLandSound => P._heroLandSound;
    public static float BackDashAccelerationTime => P._backDashAccelerationTime;
    /// <summary>
    /// Hands out the very object the asset refers to, not a copy; changing it would change it for
    /// whoever reads it next.
    /// </summary>
    public static SceneObject? CommonTrail => P._commonTrail;
    public static SceneObject? CartoonLight => P._cartoonLight;
    public static Transform? DeathSparks => P._deathSparks;
    public static SceneObject? Parachute => P._parachute;
    public static BigEyes? BigEyes => P._bigEyes;
    public static Transform? ExclamationMark => P._exclamationMark;
    public static LightPillar? ReviveLight => P._reviveLight;
    public static LightPillar? AdventureTeleportationLight => P._adventureTeleportationLight;
    public static Curve BallisticComboEffectCurve => P._ballisticComboEffectCurve;
    public static SceneObject? BallisticArrowTemplate => P._ballisticArrowTemplate;
    public static float TimeslowTimescaleOnTwinTouch => P._timeslowTimescaleOnTwinTouch;
    public static float SwipeIgnoreDuration => P._swipeIgnoreDuration;
    public static float ShieldBlowForce => P._shielBlowForce;

    /// <summary>The rabbit that hops out of a rabbits reception.</summary>
    public static Korvane.Game.RabbitScript? Rabbit => P._rabbit;

    /// <summary>The empty weapon's template, in hand while the hero holds none; never instantiated.</summary>
    public static NoWeapon NoWeapon =>
        P._noWeapon ?? throw new InvalidOperationException("CommonCharactersParameters names no empty weapon (_noWeapon)");

    /// <summary>Uses the given tuning in place of the resources' (null: back to the resources).</summary>
    internal static void Override(CommonCharactersParameters? parameters) => _override = parameters;
}
