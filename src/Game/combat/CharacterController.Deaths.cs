using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.UI;

// One unshielded hit kills: the five deaths, the shield, the slow motion, the revive and the invulnerability.
public partial class CharacterController
{
    private const float ShieldWindow = 0.1f;
    private const float SlowMoScale = 0.1f;
    private const float SlowMoPitch = 0.35f;
    private const float SlowMoLength = 0.15f;
    private const float FastEyesTime = 0.5f;
    private const float ReviveInvulnerability = 5f;
    private const float TeleportDelay = 1.5f;
    private static readonly Vector3 BigEyesPlace = new(0.11f, 0.35f, -0.1f);

    // Own handles of the hero's timed steps, stopped when it is destroyed (a round reset makes a new hero).
    private DelayedCallHandle _shieldCall;
    private DelayedCallHandle _reviveCall;
    private DelayedCallHandle _teleportCall;
    private DelayedCallHandle _invulnerabilityCall;

    private static readonly Action<CharacterController> EndSlowMo = static hero =>
    {
        if (Runtime.Current is { } runtime)
            runtime.Clock.TimeScale = 1f;
        if (hero._audioSource.IsAlive())
            hero._audioSource!.Pitch = 1f;
    };

    /// <summary>True while a monster's hit from above would meet the just-used shield.</summary>
    private bool ShieldCheck(bool jumpInstead)
    {
        if (FindShield() is not { } shield)
            return false;
        shield.Use();
        UseShield(null);
        if (jumpInstead)
            Jump();
        else
            Bump(false);
        return true;
    }

    private bool CannotDie => IsDead || _invulnerability;

    private void BeginDeath()
    {
        if (Rigidbody is not null)
            Rigidbody.FreezeRotation = false;
        IsDead = true;
        IsDashing = false;
        _bumping = false;
    }

    public void DeathAhead() => ForwardDeath(speed: false);

    public void SpeedDeath() => ForwardDeath(speed: true);

    private void ForwardDeath(bool speed)
    {
        if (CannotDie || ShieldCheck(false))
            return;
        Assets.Scripts.Services.HapticFeedback.HapticFeedbackManager.FailureHapticFeedback();
        BeginDeath();
        Exclamations.Instance?.Stop();
        if (speed)
            ShowBigEyes(false);
        CloseParachute();
        BodyVelocity = Vector2.Zero;
        Rigidbody?.AddTorque(GameRandom.Range(0, 200));
        AddForce(new Vector2(GameRandom.Range(-600, 0), 0f));
        DeathEffects(speed ? HeroCry.Fall : HeroCry.Last);
        Die();
    }

    public void BlowDeath()
    {
        if (CannotDie || ShieldCheck(false))
            return;
        Assets.Scripts.Services.HapticFeedback.HapticFeedbackManager.FailureHapticFeedback();
        BeginDeath();
        Exclamations.Instance?.Stop();
        CloseParachute();
        BodyVelocity = Vector2.Zero;
        Rigidbody?.AddTorque(GameRandom.Range(-100, 100));
        AddForce(new Vector2(GameRandom.Range(-600, 600), GameRandom.Range(300, 600)));
        DeathEffects(HeroCry.Blow);
        Die();
    }

    /// <summary>Crushed from above: no shield, a frozen moment of slow motion.</summary>
    public void DeathAbove()
    {
        if (CannotDie)
            return;
        Assets.Scripts.Services.HapticFeedback.HapticFeedbackManager.FailureHapticFeedback();
        BeginDeath();
        CloseParachute();
        _anim?.SetBool("DeathAbove", true);
        BodyVelocity = Vector2.Zero;
        Cry(HeroCry.Slow);
        PlayRandom(_bumpSounds);
        SpawnDeathSparks();
        GameplayCamera.Shake();
        ShowBigEyes(false);
        SlowMo();
        Die();
    }

    public void AboveHit()
    {
        if (_invulnerability)
            return;
        EmitWhiteParticles();
        if (!IsDead)
            DeathAbove();
    }

    /// <summary>Fell out of the level; while invulnerable the hero is put back instead.</summary>
    public void FallDeath()
    {
        if (IsDead)
            return;
        if (_invulnerability)
        {
            Revive();
            return;
        }
        if (ShieldCheck(true))
            return;
        Exclamations.Instance?.Stop();
        BeginDeath();
        CloseParachute();
        Rigidbody?.AddTorque(GameRandom.Range(0, 200));
        EmitWhiteParticles();
        LevelController.Instance.FalligDef();
        Cry(HeroCry.Fall);
        Die();
    }

    // Shake, white burst, cry, bump sound and sparks: the shared tail of the forward and blow deaths.
    private void DeathEffects(HeroCry cry)
    {
        GameplayCamera.Shake();
        EmitWhiteParticles();
        Cry(cry);
        PlayRandom(_bumpSounds);
        SpawnDeathSparks();
    }

    private enum HeroCry { Last, Fall, Blow, Slow }

    /// <summary>The death's scream, a clip the speech controller draws for it.</summary>
    private void Cry(HeroCry cry)
    {
        if (SpeechControllerScript.Instance is not { } speech)
            return;
        var clip = cry switch
        {
            HeroCry.Last => speech.GetHeroLastCry(),
            HeroCry.Fall => speech.GetHeroFallCry(),
            HeroCry.Blow => speech.GetHeroBlowCry(),
            _ => speech.GetHeroSlowCry(),
        };
        PlayOneShot(clip);
    }

    private void EmitWhiteParticles()
    {
        if (WhiteParticles is null)
            return;
        if (!WhiteParticles.SceneObject.ActiveSelf)
            WhiteParticles.SceneObject.SetActive(true);
        WhiteParticles.Play();
    }

    private void SpawnDeathSparks()
    {
        if (CommonCharactersParameters.DeathSparks is not { } template || Runtime is null)
            return;
        var sparks = Runtime.Instantiate(template.SceneObject, Transform);
        sparks.Transform.LocalPosition = template.LocalPosition;
        _deathSparks = sparks.Transform;
    }

    /// <summary>
    /// The templates the hero's first death, revive and fright copy, one entry each: its sparks, what each
    /// of its weapons leaves, the revive's shine, the big eyes.
    /// </summary>
    public void AddDeathCopies(List<SceneObject> into)
    {
        if (CommonCharactersParameters.DeathSparks is { } sparks)
            into.Add(sparks.SceneObject);
        if (CommonCharactersParameters.BigEyes is { } eyes && !_bigEyes.IsAlive())
            into.Add(eyes.SceneObject);
        if (!Invulnerability.IsAlive() && GameController.HasInstance && GameController.Instance.InvulnerabilityEffect is { } shine)
            into.Add(shine);
        if (WeaponsComponent is null)
            return;
        foreach (var weapon in WeaponsComponent)
            if (weapon.WastedTemplate is { } wasted)
                into.Add(wasted.SceneObject);
    }

    public void Die()
    {
        DeactivateSpell(true);
        IsBallistic = false;
        DiedSubscribers.Invoke(this);
    }

    public void ShowBigEyes(bool fast)
    {
        if (_bigEyes.IsAlive())
        {
            _bigEyes!.SetActive(true);
        }
        else if (CommonCharactersParameters.BigEyes is { } template && Runtime is not null)
        {
            _bigEyes = Runtime.Instantiate(template.SceneObject, Transform.Position, Quaternion.Identity);
            _bigEyes.Transform.SetParent(Transform, false);
            _bigEyes.Transform.LocalPosition = BigEyesPlace;
        }
        if (!fast)
        {
            DelayedCalls.Stop(ref _eyesDelayedCall);
            return;
        }
        DelayedCalls.AfterSeconds(ref _eyesDelayedCall, FastEyesTime, _hideEyes ??= HideEyes);
    }

    public void CloseToObstacle()
    {
        Exclamations.Instance?.Scream();
        ShowBigEyes(true);
    }

    public void SlowMo()
    {
        if (Runtime is null)
            return;
        Runtime.Clock.TimeScale = SlowMoScale;
        if (_audioSource is not null)
            _audioSource.Pitch = SlowMoPitch;
        DelayedCalls.Instance.AfterSeconds(SlowMoLength, EndSlowMo, this);
    }

    /// <summary>A lethal hit turned aside: the other body is pushed off and the hero's moves come back.</summary>
    public void UseShield(Collision? collision)
    {
        if (collision?.Body is { } other)
        {
            var away = other.Transform.Position2D - Transform.Position2D;
            if (away.LengthSquared() > 0f)
                other.AddForce(Vector2.Normalize(away) * CommonCharactersParameters.ShieldBlowForce);
        }
        Shielded = true;
        DelayedCalls.AfterSeconds(ref _shieldCall, ShieldWindow, _endShield ??= EndShield);
        GameplayCamera.Shake();
        SlowMo();
        UiAudioManager.Instance.WoodBlow();
        _dashSeriesCount = 0;
        _isDoubleJumped = false;
        _ballisted = false;
        PrevVertSpeed = 5f;
    }

    public bool IsRevivable =>
        LevelController.IsWorldWithInfiniteRevives
        || (!_isRevived && GameSettings.GameSessionsAmount >= GameSettings.ReviveUnlockRound
            && GameController.Phase >= 2 && GameData.Tutorial.IsInitialTutorialComplete);

    /// <summary>Back on the current block's revive point: hidden for the revive delay, then invulnerable for a while.</summary>
    public void Revive()
    {
        var level = LevelController.Instance;
        var block = level.CurrentBlock;
        var point = block?.RevivePoint;
        var target = point?.Transform.Position ?? block?.Transform.Position ?? Transform.Position;
        if (point is not null && LevelController.CurrentWorldName.Value != WorldName.Volcano)
            level.BlockSet();
        IsDead = false;
        Transform.Position = new Vector3(target.X + 1.5f, target.Y + 2f, Transform.Position.Z);
        ResetBodyAfterDeath();
        _isRevived = true;
        if (CommonCharactersParameters.ReviveLight is { } light)
            EntitiesPool.GetInstance(light, new Vector3(target.X + 1.5f, target.Y, target.Z), Quaternion.Identity, true);
        DelayedCalls.AfterSeconds(ref _reviveCall, ReviveDelay, () =>
        {
            SceneObject.SetActive(true);
            StopMotion();
            Transform.Position = new Vector3(target.X + 1.5f, target.Y + 0.1f, Transform.Position.Z);
            ForgetGround();
            SetInvulnerability(ReviveInvulnerability);
            UiAudioManager.Instance.PlayGreatImpactSound();
        });
        SceneObject.SetActive(false);
        RevivedSubscribers.Invoke(this);
    }

    public void TutorialRevive()
    {
        IsDead = false;
        ResetBodyAfterDeath();
        ForgetGround();
        RevivedSubscribers.Invoke(this);
    }

    // A hero put somewhere new stands on nothing yet: its next contact from below is a real landing
    // (one that died standing would otherwise never bounce again).
    private void ForgetGround()
    {
        _isGrounded = false;
        _jumping = false;
        _jumpTime = 0f;
        _drop = false;
        _vertDashing = false;
        _isBackDashing = false;
        SetPushing(false);
    }

    private void ResetBodyAfterDeath()
    {
        Transform.Rotation = Quaternion.Identity;
        if (Rigidbody is not null)
        {
            Rigidbody.Rotation = 0f;
            Rigidbody.AngularVelocity = 0f;
            Rigidbody.Velocity = Vector2.Zero;
            Rigidbody.FreezeRotation = true;
        }
        _anim?.SetBool("DeathAbove", false);
        if (_bigEyes.IsAlive())
            Runtime!.Destroy(_bigEyes);
        _bigEyes = null;
        DropDeathSparks();
    }

    // Kept at their end for the next death's sparks. Off the hero first: a kept copy must be in play and
    // on at its destroy's turn, and the hero may be switched off in the same frame (a revive hides it).
    private void DropDeathSparks()
    {
        if (_deathSparks.IsAlive())
        {
            var sparks = _deathSparks!.SceneObject;
            sparks.GetComponent<ParticleSystem>()?.Stop(clear: true);
            sparks.Transform.SetParent(null, worldPositionStays: true);
            Runtime!.DestroyForReuse(sparks);
        }
        _deathSparks = null;
    }

    /// <summary>A hero shown again after a revive or a teleport starts from rest, with no dash pending.</summary>
    private void StopMotion()
    {
        _wallSlide = false;
        IsDashing = false;
        _bumping = false;
        _nextDash = false;
        BodyVelocity = Vector2.Zero;
    }

    /// <summary>The flash of a world teleport: hidden now, shown 1.5 s later wherever the teleport put it.</summary>
    public void AdventuresTeleportation(Action? onTeleported)
    {
        if (CommonCharactersParameters.AdventureTeleportationLight is { } light)
            EntitiesPool.GetInstance(light, Transform.Position + new Vector3(1.5f, 0f, 0f), Quaternion.Identity, true);
        DelayedCalls.AfterSeconds(ref _teleportCall, TeleportDelay, () =>
        {
            SceneObject.SetActive(true);
            StopMotion();
            Transform.Position += new Vector3(1.5f, 0.1f, 0f);
            ForgetGround();
            UiAudioManager.Instance.PlayThunderSound();
            onTeleported?.Invoke();
        });
        SceneObject.SetActive(false);
    }

    public void SetInvulnerability(float time)
    {
        if (_invulnerability)
            return;
        if (Invulnerability.IsAlive())
        {
            Invulnerability!.SetActive(true);
        }
        else if (GameController.Instance.InvulnerabilityEffect is { } template && Runtime is not null)
        {
            Invulnerability = Runtime.Instantiate(template, Transform.Position, Quaternion.Identity);
            Invulnerability.Transform.SetParent(Transform, true);
            Invulnerability.Transform.LocalScale = Vector3.One;
        }
        _invulnerability = true;
        DelayedCalls.AfterSeconds(ref _invulnerabilityCall, time, _endInvulnerability ??= EndInvulnerability);
    }

    // The hero's timed ends, made once: a delegate made at each call was a new one every blow and landing.
    private Action? _hideEyes, _endShield, _endInvulnerability;

    private void HideEyes()
    {
        if (_bigEyes.IsAlive())
            _bigEyes!.SetActive(false);
    }

    private void EndShield() => Shielded = false;

    private void EndInvulnerability()
    {
        _invulnerability = false;
        if (Invulnerability.IsAlive())
            Invulnerability!.SetActive(false);
    }
}
