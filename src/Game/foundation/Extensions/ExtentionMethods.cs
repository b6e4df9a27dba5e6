using System.Numerics;
using System.Text;
using Korvane.Engine;
using ServerSharedCode.Tournaments;

namespace Assets.Scripts.Extentions;

/// <summary>Small helpers every subsystem uses: safe event raising, tolerant comparison, random choice.</summary>
public static partial class ExtentionMethods
{
    public const float ComparisonTolerance = 1e-7f;

    // Raising reads the delegate once, so callbacks (un)subscribed during a raise take effect next time.
    public static void SafeInvoke(this Action? action) => action?.Invoke();

    public static void SafeInvoke<T1>(this Action<T1>? action, T1 arg1) => action?.Invoke(arg1);

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2) => action?.Invoke(arg1, arg2);

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3) =>
        action?.Invoke(arg1, arg2, arg3);

    public static bool IsEqual(this float a, float b) => MathF.Abs(a - b) < ComparisonTolerance;

    public static bool IsEqual(this float a, float b, float comparisonTolerance) => MathF.Abs(a - b) < comparisonTolerance;

    public static bool IsEqual(this Vector2 a, Vector2 b) => Vector2.Distance(a, b) < ComparisonTolerance;

    /// <summary>One element chosen uniformly; a walked sequence keeps each element with probability 1/k.</summary>
    public static T Random<T>(this IEnumerable<T> source)
    {
        if (source is IReadOnlyList<T> list)
            return list[GameRandom.Range(0, list.Count)];
        if (source is IList<T> mutable)
            return mutable[GameRandom.Range(0, mutable.Count)];
        var found = false;
        T chosen = default!;
        var k = 0;
        foreach (var item in source)
        {
            k++;
            if (GameRandom.Range(0, k) == 0)
            {
                chosen = item;
                found = true;
            }
        }
        if (!found)
            throw new InvalidOperationException("Sequence was empty");
        return chosen;
    }

    /// <summary>Plays a state of the animator by name; a missing state is logged with the object's path.</summary>
    public static bool PlayState(this Animator? animator, string stateName, int layerIndex = 0)
    {
        if (animator is null)
            return false;
        // The engine's animators have one layer, so the index names no other.
        if (layerIndex == 0 && animator.HasState(stateName))
        {
            animator.Play(stateName);
            return true;
        }
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "State '{0}' not found on object: {1}", stateName, animator.Transform.GetObjectPath()), animator);
        return false;
    }

    public static void SetAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    public static Gradient Copy(Gradient gradient) => gradient.Copy();

    /// <summary>"A/B/C/" for C under B under the root A; the root's name only when asked for.</summary>
    /// <summary>
    /// A new picture of the render target's size holding its pixels as opaque colour (the alpha is not
    /// kept); a target that holds no picture yet gives black. The caller owns the copy.
    /// </summary>
    public static RenderTexture ToTexture2D(this RenderTexture renderTarget)
    {
        var texture = new RenderTexture(renderTarget.Width, renderTarget.Height);
        var copy = texture.WritePixels(renderTarget.Width, renderTarget.Height);
        var source = renderTarget.Pixels;
        if (source.Length == copy.Length)
            source.CopyTo(copy);
        else
            copy.Clear();
        for (var i = 3; i < copy.Length; i += 4)
            copy[i] = 255;
        return texture;
    }

    public static string GetObjectPath(this Transform transform, bool includeRootName = true)
    {
        var path = "";
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Parent is null && !includeRootName)
                break;
            path = t.SceneObject.Name + "/" + path;
        }
        return path;
    }

    /// <summary>Turns the pairs \\, \n, \r and \t of a localised text into their characters.</summary>
    public static string UnescapeCharacters(this string value)
    {
        if (value.IndexOf('\\', StringComparison.Ordinal) < 0)
            return value;
        var result = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '\\' || i == value.Length - 1)
            {
                result.Append(c);
                continue;
            }
            var next = value[i + 1];
            var replacement = next switch
            {
                '\\' => '\\',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                _ => '\0',
            };
            if (replacement == '\0')
            {
                Log.Error("Unexpected escape sequence: " + c + next);
                result.Append(c);
                continue;
            }
            result.Append(replacement);
            i++;
        }
        return result.ToString();
    }

    public static DeathType ToDeathType(this WeaponType weaponType) => weaponType switch
    {
        WeaponType.Sword => DeathType.Sword,
        WeaponType.Bomb => DeathType.Bomb,
        WeaponType.Axe => DeathType.Axe,
        WeaponType.Knives => DeathType.Knife,
        WeaponType.Flail => DeathType.Flail,
        WeaponType.Hammer => DeathType.Hammer,
        WeaponType.Lance => DeathType.Lance,
        WeaponType.ThrowingSpears => DeathType.ThrowingSpears,
        WeaponType.Shurikens => DeathType.Shurikens,
        WeaponType.Rockets => DeathType.Rockets,
        WeaponType.Pistol => DeathType.Pistol,
        WeaponType.Blunderbuss => DeathType.Blunderbuss,
        WeaponType.Cannon => DeathType.Cannon,
        WeaponType.Scythe => DeathType.Scythe,
        WeaponType.StakeGun => DeathType.StakeGun,
        WeaponType.Spell => DeathType.Spell,
        _ => DeathType.Undefined,
    };

    public static ObjectiveWorldName ToObjectiveWorldName(this WorldName worldName) => worldName switch
    {
        WorldName.Volcano => ObjectiveWorldName.Volcano,
        WorldName.Summerland => ObjectiveWorldName.Summerland,
        WorldName.Tropics => ObjectiveWorldName.Tropics,
        WorldName.Ghostland => ObjectiveWorldName.Ghostland,
        WorldName.Downhill => ObjectiveWorldName.Downhill,
        WorldName.Jotunheim => ObjectiveWorldName.Jotunheim,
        WorldName.NightBalloonsParade => ObjectiveWorldName.BalloonsParade,
        _ => ObjectiveWorldName.Undefined,
    };

    public static ObjectiveSpellType ToObjectiveSpellType(this SpellType spellType) => spellType switch
    {
        SpellType.MagicSword => ObjectiveSpellType.MagicSword,
        SpellType.MagicSpear => ObjectiveSpellType.MagicSpear,
        SpellType.Dive => ObjectiveSpellType.Dive,
        SpellType.Carnage => ObjectiveSpellType.Carnage,
        SpellType.DragonBreath => ObjectiveSpellType.DragonBreath,
        SpellType.Mjolnir => ObjectiveSpellType.Mjolnir,
        SpellType.DragonStorm => ObjectiveSpellType.DragonStorm,
        SpellType.GreatHammer => ObjectiveSpellType.GreatHammer,
        SpellType.IceThorn => ObjectiveSpellType.IceThorn,
        SpellType.Firefly => ObjectiveSpellType.Firefly,
        SpellType.Discharge => ObjectiveSpellType.Discharge,
        SpellType.FireStrike => ObjectiveSpellType.FireStrike,
        SpellType.Meteor => ObjectiveSpellType.Meteor,
        _ => ObjectiveSpellType.Undefined,
    };

    /// <summary>
    /// The player's league 0 to 3; a player without an entry (an index outside the results is none)
    /// scores -1. The data comes from the server: without all four thresholds the league is 0.
    /// </summary>
    public static int GetPlayerLeagueIndex(this TournamentPlayerData data)
    {
        var thresholds = data.LeagueThresholds;
        if (thresholds is not { Length: >= 4 })
            return 0;
        var score = HasOwnEntry(data) ? data.Results[data.PlayerIndex].Score : -1;
        if (score < thresholds[1])
            return 0;
        if (score < thresholds[2])
            return 1;
        return score < thresholds[3] ? 2 : 3;
    }

    /// <summary>Where a league's list starts in the results; their length when the league has no entry.</summary>
    public static int GetLeagueResultsStarter(this TournamentPlayerData data, int league)
    {
        var results = data.Results;
        if (league <= 0)
            return HasOwnEntry(data) ? data.PlayerIndex : results.Length;
        if (data.LeagueThresholds is not { Length: >= 4 })
            return results.Length;
        var lower = data.LeagueThresholds[league];
        var upper = league < 3 ? data.LeagueThresholds[league + 1] : short.MaxValue;
        for (var i = 0; i < results.Length; i++)
        {
            if (results[i].Score < lower)
                return results.Length;
            if (results[i].Score < upper)
                return i;
        }
        return results.Length;
    }

    private static bool HasOwnEntry(TournamentPlayerData data) =>
        data.PlayerIndex >= 0 && data.PlayerIndex < data.Results.Length && data.Results[data.PlayerIndex] is not null;
}
