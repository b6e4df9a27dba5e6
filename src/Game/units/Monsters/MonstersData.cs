/*
 * Gives static access to one shared asset, so callers need no reference to it. Each property reads
 * Instance anew and yields null both when there is no asset and when its field was left unset, so
 * callers have to handle null in either case.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>The pictures and templates that death effects and speech share across every monster.</summary>
public sealed class MonstersData : SingletonResourcesAsset<MonstersData>
{
    [Data] private Sprite? _giftBoxSprite;
    [Data] private Sprite? _bigGiftBoxSprite;
    [Data] private SceneObject? _fatalityObject;
    [Data] private SceneObject? _bigFatalityObject;
    [Data] private SceneObject? _trollFatalityObject;
    [Data] private AudioClip? _sheepSound;
    [Data] private DialogScript? _dialog;

    public static Sprite? GiftBoxSprite => Instance?._giftBoxSprite;
    public static Sprite? BigGiftBoxSprite => Instance?._bigGiftBoxSprite;
    public static SceneObject? FatalityObject => Instance?._fatalityObject;
    public static SceneObject? BigFatalityObject => Instance?._bigFatalityObject;
    public static SceneObject? TrollFatalityObject => Instance?._trollFatalityObject;
    public static AudioClip? SheepSound => Instance?._sheepSound;
    public static DialogScript? Dialog => Instance?._dialog;
}
