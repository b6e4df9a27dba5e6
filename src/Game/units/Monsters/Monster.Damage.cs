/*
 * Takes a monster from a blow to its death. ReceiveDamage filters and scales the blow, shows it,
 * lowers health through the base class and calls Death when none is left; Kill skips the scaling
 * and empties health at once. Death settles the final death type, picks and applies one effect,
 * drops coins and tells the subscribers. The _bloodBath flag carries the size of the last blow
 * from ReceiveDamage to the choice of effect, and Death clears it after use.
 */
using Assets.Scripts;
using Korvane.UI;
using Assets.Scripts.Extentions;
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Units.Monsters;

public partial class Monster
{
    /// <summary>
    /// These are compared with the source object's name in Death, so renaming such an object in a
    /// scene changes how monsters die there.
    /// </summary>
    private const string FallTriggerName = "FallTrigger";
    private const string BossDeathName = "BossDeath";

    /// <summary>The combo multiplier: every combo point adds a tenth to hero blows and hit particles.</summary>
    private static float ComboFactor => 1f + 0.1f * ComboComponent.Points.Value;

    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        if (IsDisappeared || !IsAlive)
            return;
        // An active shield stops everything but spells and bombs, before any flash, sound or
        // particle.
        if (_shield is { IsActive: true } && weaponType != WeaponType.Spell && weaponType != WeaponType.Bomb)
            return;

        Animator?.SetTrigger("Flash");
        GameplayCamera.Shake();
        HapticFeedbackManager.ImpactLightHapticFeedback();

        var attacker = source?.GetComponent<CharacterController>();
        var bleeds = !(weaponType == WeaponType.Knives && attacker is not null && IsBloodlessKnife(attacker.Id));
        // Doubles the particles for certain armors and heroes; damage isn't affected.
        var m = IsPlayingOneOf("strawberry_armor", "gladiator_armor", "samurai_armor") || IsPlayingHero("maniac") ? 2f : 1f;
        var k = ComboFactor;
        var showsBlood = bleeds && !GameData.Settings.IsBloodTurnedOff && !IsPlayingHero("santa_armor");

        // Uses the damage before scaling, as k is already a factor here: damage 2 with five combo
        // points and m at 1 gives 2 * 5 * 1.5 = 15 particles.
        var hitCount = (int)(damageAmount * 5f * m * k);
        if (showsBlood)
            ParticlesManager.Instance.Shot(CachedTransform.Position, hitCount, _bloodType);
        else
            ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, hitCount);

        if (GameRandom.Range(0, 100) <= 34)
            UiAudioManager.PlayRandomSound(AudioSource, SpeechControllerScript.Instance?.OrkOnHitScreams);

        // Only blows whose source is a hero are scaled. With five combo points 10 becomes 15, and
        // the bloodbath test below multiplies by k again: 22.5 is more than four times a maximum
        // health of 5.
        if (attacker is not null)
            damageAmount *= k;
        base.ReceiveDamage(source, weaponType, damageAmount);
        ReceivedDamage.SafeInvoke(this, attacker, damageAmount);

        var health = HealthComponent;
        // A monster without a health component can't die from damage, only through Kill or Death.
        if (health is null || health.CurrentHealthAmount > 0f)
            return;

        // A hero blow is scaled by the combo once more here: big combos burst monsters sooner.
        if (damageAmount * k > 4f * health.MaxHealthAmount)
            _bloodBath = true;
        // The check is skipped because health is already at zero here, and the death must still
        // run.
        Death(source, weaponType.ToDeathType(), ignoreIsAliveCheck: true);

        // The burst grows with overkill: with m at 1, damage equal to maximum health gives 50
        // particles, and three times as much gives 100.
        if (showsBlood)
            ParticlesManager.Instance.Shot(CachedTransform.Position, (int)(m * 25f * (damageAmount / health.MaxHealthAmount + 1f)), _bloodType);
        else
            ParticlesManager.Instance.WhiteParticles(CachedTransform.Position, 20);
    }

    /// <summary>Immediate death: crushing, trigger zones, bosses, blasts and spells.</summary>
    public void Kill(SceneObject? source, DeathType deathType)
    {
        if (IsDisappeared || !IsAlive)
            return;
        var health = HealthComponent;
        // The health left is reported as the damage dealt, so it must be read before it is zeroed.
        var remembered = health?.CurrentHealthAmount ?? 0f;
        if (health is not null)
            health.CurrentHealthAmount = 0f;
        ReceivedDamage.SafeInvoke(this, null, remembered);
        Death(source, deathType, ignoreIsAliveCheck: true);
    }

    public virtual void Death(SceneObject? source, DeathType deathType, bool ignoreIsAliveCheck)
    {
        // Stops a second death, with its coins and events, unless the caller has already checked
        // and says so.
        if (!IsAlive && !ignoreIsAliveCheck)
            return;

        DeathEffect effect;
        // A fall is known by its source's name or by the type passed in. It always takes the fall
        // effect, even if the template has its own.
        if ((source is not null && (source.Name == BossDeathName || source.Name == FallTriggerName)) || deathType == DeathType.Abyss)
        {
            FallCry();
            effect = TakeDeathEffect<FallDeathEffect>();
            deathType = DeathType.Abyss;
            _bloodBath = false;
        }
        else
        {
            LastCry();
            var bloodless = GameData.Settings.IsBloodTurnedOff;
            if (source is not null)
            {
                // What the source is outweighs the type passed in: an explosion makes it TnT, a
                // mill blade makes it Windmill.
                if (source.GetComponent<Explosion>() is not null)
                    deathType = DeathType.TnT;
                else if (source.CompareTag("WindmillBlade") || source.Name.Contains("mill wing", StringComparison.Ordinal))
                    deathType = DeathType.Windmill;
                if (!bloodless)
                    bloodless = deathType == DeathType.Knife && source.GetComponent<CharacterController>() is { } hero && IsBloodlessKnife(hero.Id);
            }
            effect = ChooseDeathEffect(bloodless);
            // Cleared only after the choice above has read it, so that it can't leak into the next
            // life.
            _bloodBath = false;
        }

        effect.Apply();

        // From none up to Coins, as the added one points to an upper bound that is left out.
        var coins = GameRandom.Range(0, Coins + 1);
        GameController.SpawnCoins(CachedTransform.Position, coins, -1f, 1);
        // Covers callers that come straight to Death without emptying health first.
        if (HealthComponent is { } health)
            health.CurrentHealthAmount = 0f;
        // For TnT deaths subscribers get no source, so they can't credit the death to the
        // exploding object.
        DiedSubscribers.Invoke(this, deathType == DeathType.TnT ? null : source, deathType);
    }

    /// <summary>The template's own effect, else the playing armor's, else one of the three defaults.</summary>
    private DeathEffect ChooseDeathEffect(bool bloodless)
    {
        if (_deathEffect is not null)
        {
            _isOwnDeathEffectApplied = true;
            return _deathEffect;
        }
        var heroId = GameController.PlayerCharacter?.Id;
        // The armor's effect is looked up before the bloodless test, so it applies whatever that
        // flag says.
        if (heroId is not null && _deathEffects.TryGetValue(heroId, out var factory))
            return factory(this);
        // Tested before the bloodbath, so a huge blow stays bloodless when blood is off.
        if (bloodless)
            return TakeDeathEffect<DefaultBloodlessDeathEffect>();
        if (_bloodBath)
            return TakeDeathEffect<BloodbathDeathEffect>();
        return TakeDeathEffect<DefaultBloodDeathEffect>();
    }

    /// <summary>A kept effect of this exact type, made ready as a new one would be, else a new one.</summary>
    private T TakeDeathEffect<T>() where T : DeathEffect, new()
    {
        T? effect = null;
        for (var i = 0; i < _keptDeathEffects.Count; i++)
        {
            // Compares exact types: an effect of a derived class isn't taken for its base.
            if (_keptDeathEffects[i].GetType() != typeof(T))
                continue;
            effect = (T)_keptDeathEffects[i];
            // Taken off the kept list so it can't be handed out twice; removing inside the loop
            // works because the loop ends right after.
            _keptDeathEffects.RemoveAt(i);
            effect.Rearm();
            break;
        }
        effect ??= SceneObject.AddComponent<T>();
        // Reused and new effects alike are recorded as added to this monster.
        _addedDeathEffects.Add(effect);
        return effect;
    }

    private static bool IsBloodlessKnife(string heroId) =>
        heroId is "viking_armor" or "santa_armor" or "penguin_armor";
}
