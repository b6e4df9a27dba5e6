using System.Numerics;
using Assets.Scripts.Player.Characters;
using Korvane.Engine;
using Korvane.Player.Weapons;

// A hero kept over a round reset: everything a round changed goes back to what a new one of the
// same character starts with. What a new hero makes as it starts (weapons, spell, common effects) is
// made again, by its creation's steps and its first frame run again, so a changed level, weapon or
// spell comes in as it would on a new hero; the same weapons at the same level are kept and reset.
public partial class CharacterController
{
    private static readonly List<Component> ExtraParts = [];

    /// <summary>The kept hero fits its template and may be reset in place of a new one.</summary>
    public bool CanResetTo(CharacterController template) =>
        _started && ReferenceEquals(SceneObject.Origin, template.SceneObject) && TemplateLook.Fits(SceneObject, template.SceneObject);

    // Its first frame has made what a reset makes again.
    private bool _started;

    /// <summary>Back to a new hero's state at <paramref name="position"/>; the template is the one it was made from.</summary>
    public void ResetTo(Vector3 position) => Reset(SceneObject.Origin!, position);

    /// <summary>The kept hero may be made another character's in place of a new one of it.</summary>
    public bool CanRefitTo(CharacterController template) =>
        _started && SceneObject.Origin is { } origin && !ReferenceEquals(origin, template.SceneObject)
        && TemplateLook.Fits(SceneObject, origin) && Korvane.Engine.Runtime.CanRefit(SceneObject, template.SceneObject);

    /// <summary>
    /// Made as a new hero of <paramref name="template"/> at <paramref name="position"/> would be: the parts
    /// both characters have are kept and take the new one's data, the others are made anew.
    /// </summary>
    public void RefitTo(CharacterController template, Vector3 position) => Reset(template.SceneObject, position);

    private void Reset(SceneObject template, Vector3 position)
    {
        var from = SceneObject.Origin!;
        var same = ReferenceEquals(template, from);
        // Still in play, so they are kept for the next round's first death.
        DropDeathSparks();
        // Out where its destruction would have taken it: it comes back in as a new hero, first frame included.
        Runtime!.Renew(SceneObject);
        ResetObject();
        StopOwnCalls();
        // The first frame subscribes again, after what subscribed meanwhile, as a new hero's does.
        Unsubscribe();
        UnsubscribeProgress();
        // The same weapons at the same level are kept, reset; others are made again, in the same holder.
        if (same && WeaponsComponent is { } weapons && weapons.Fits(this))
            weapons.ResetForRound();
        else if (WeaponsComponent is { } set && set.HeldBy(this))
            set.Disarm();
        else
            WeaponsComponent = null;
        DropRoundParts(from);
        if (!same)
            Runtime.Refit(SceneObject, template);
        ResetFields();
        TemplateLook.Restore(SceneObject, template);
        RestoreBody(template.GetComponent<Body>());
        Transform.Position = position;
        // Back in play: its renewed hook and then its first frame make what a new hero's creation and first frame make.
        SceneObject.SetActive(template.ActiveSelf);
    }

    protected override void OnRenewed()
    {
        base.OnRenewed();
        if (WeaponsComponent is { } kept)
            kept.Renew(this);
        else
            WeaponsComponent = new WeaponsComponent(this, CommonCharactersParameters.NoWeapon);
        DayNightSpritesController?.SeekNewChilds();
    }

    private void StopOwnCalls()
    {
        DelayedCalls.Stop(ref _eyesDelayedCall);
        DelayedCalls.Stop(ref _parachutePointer);
        DelayedCalls.Stop(ref _shieldCall);
        DelayedCalls.Stop(ref _reviveCall);
        DelayedCalls.Stop(ref _teleportCall);
        DelayedCalls.Stop(ref _invulnerabilityCall);
    }

    // Children and components the round added (weapons, spells, effects, the parachute) go, as they
    // would with the hero; the template's own parts and what the creation added stay.
    private void DropRoundParts(SceneObject template)
    {
        // The spells and a weapons' holder not kept are among the added children. The spell the next
        // round carries too (the same kind at the same level) is kept, reset, for the first frame to bring back.
        _keptSpell = KeepableSpell();
        _acquiredSpells.Clear();
        var keptWeapons = WeaponsComponent?.Holder;
        // Off the hero at once, so what looks for its parts (the day/night tint) finds only its own.
        var own = template.Transform.ChildCount;
        for (var i = Transform.ChildCount - 1; i >= own; i--)
        {
            var part = Transform.GetChild(i).SceneObject;
            if (ReferenceEquals(part, keptWeapons))
                continue;
            if (ReferenceEquals(part, _keptSpell?.SceneObject))
            {
                part.SetActive(false);
                SpellsBuffer.Clear();
                part.GetComponentsInChildren(SpellsBuffer, includeInactive: true);
                foreach (var spell in SpellsBuffer)
                    spell.ResetForRound();
                SpellsBuffer.Clear();
                // Off the hero too until it comes back, as a new one is not there yet.
                part.Transform.SetParent(null, worldPositionStays: false);
                continue;
            }
            part.SetActive(false);
            part.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(part);
        }
        ExtraParts.Clear();
        var components = SceneObject.Components;
        for (var i = template.Components.Count; i < components.Count; i++)
            if (!ReferenceEquals(components[i], DayNightSpritesController))
                ExtraParts.Add(components[i]);
        foreach (var part in ExtraParts)
            SceneObject.Destroy(part);
        ExtraParts.Clear();
    }

    // Out of play, and off the hero, between the reset and the first frame that brings it back.
    private Spell? _keptSpell;

    private Spell? KeepableSpell()
    {
        if (_acquiredSpells.Count != 1 || _acquiredSpells[0] is not { IsReusable: true } spell || !spell.IsAlive()
            || !ReferenceEquals(spell.Transform.Parent, Transform) || spell.SceneObject.Origin is not { } origin
            || GameData.Tower.SelectedSpellType.Value is not { } type || SpellsData.GetElementBySpellType(type)?.Spell is not { } template
            || !ReferenceEquals(origin, template.SceneObject) || !TemplateLook.Fits(spell.SceneObject, origin))
            return null;
        // Its copies (more shots of one level) reset too.
        SpellsBuffer.Clear();
        spell.SceneObject.GetComponentsInChildren(SpellsBuffer, includeInactive: true);
        var all = true;
        foreach (var part in SpellsBuffer)
            all &= part.IsReusable;
        SpellsBuffer.Clear();
        return all ? spell : null;
    }

    // The kept spell the first frame did not take goes, as it would have with the reset.
    private void DropKeptSpell()
    {
        if (_keptSpell is not { } left)
            return;
        _keptSpell = null;
        left.SceneObject.Transform.SetParent(null, worldPositionStays: false);
        SceneObject.Destroy(left.SceneObject);
    }

    private void RestoreBody(Body? template)
    {
        if (Rigidbody is null)
            return;
        if (template is not null)
        {
            Rigidbody.BodyType = template.BodyType;
            Rigidbody.GravityScale = template.GravityScale;
            Rigidbody.Mass = template.Mass;
        }
        Rigidbody.Rotation = 0f;
        Rigidbody.Velocity = Vector2.Zero;
        Rigidbody.AngularVelocity = 0f;
        Rigidbody.FreezeRotation = true;
    }

    // Every field a round changes, at the value a new hero has before its first frame.
    private void ResetFields()
    {
        PrevVertSpeed = 0f;
        _curDashTime = 0f;
        _dashSpeed = 0f;
        _dashSeriesCount = 0;
        _dashCooldown = 0f;
        _curBumpTime = 0f;
        _isGrounded = false;
        _jumping = false;
        _jumpTime = 0f;
        IsDashing = false;
        _bumping = false;
        _powerBumping = false;
        _moving = false;
        _curMovingSpeed = 2f;
        _pushing = false;
        _curPushTime = 0f;
        IsDead = false;
        Dist = 0f;
        _nextDash = false;
        _wallSlide = false;
        _vertDashing = false;
        _bigEyes = null;
        _isTouching = false;
        _dive = false;
        _isScrollCast = false;
        _touchTimer = 0f;
        _invulnerability = false;
        Invulnerability = null;
        _isRevived = false;
        SnowTrail = null;
        Sliding = false;
        _timeAfterDash = 0f;
        _swipeIgnoreTimeout = 0f;
        _currentDownhillEnergyCount.Value = 5;
        _deathSparks = null;
        _baloonJump = false;
        Velocity = Vector2.Zero;
        _isDoubleTouch = false;
        _isDoubleJumped = false;
        _drop = false;
        _charge = false;
        IsBallistic = false;
        _ballisted = false;
        _isSwipedBack = false;
        _swipeVector = Vector2.Zero;
        _prevSpeed = Vector2.Zero;
        _isBackDashing = false;
        _isSnowTrailEmiting = false;
        Shielded = false;
        _parachute = null;
        _isParachuteOpening = false;
        _isParachuting = false;
        _aimSlowedTime = false;
        ActiveSpell = null;
        ActiveBonuses.Clear();
        IsJustStanding = false;
        IsDashingDisabled = false;
    }
}
