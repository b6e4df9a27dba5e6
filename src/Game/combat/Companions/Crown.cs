/*
 * Runs in two modes, chosen each frame by whether the hero slides. Off the slope it smooths the
 * combo, sizes the sprite by it and lets the inherited FollowStep move the crown; on the slope it
 * becomes a child of the hero and needs no more steps. The combo stands still while sliding, since
 * that branch returns first.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A crown over the hero that swells with the kill combo; downhill it sits on the hero's head.</summary>
public class Crown : CompanionFollower
{
    [Data] public CharacterController? Character;
    [Data] public Transform? CrownSprite;
    [Data] public float MaxCombo = 10f;
    [Data] private ParticleSystem? _particles;
    [Data] private Vector3 _offset = new(0f, 1f, 0f);
    [Data] private Vector3 _downhillOffset = new(0f, 0.7f, 0f);

    private Transform? _crownTransform;
    /// <summary>
    /// The sprite's own scale, read once on the first frame; scaling from it each time keeps the
    /// growth from piling up.
    /// </summary>
    private Vector3 _baseCrownScale = Vector3.One;
    private float _curCombo;
    private bool _isDownhillPosition;

    public float CurCombo => _curCombo;

    protected override void OnFirstFrame()
    {
        TakeTransform();
        _crownTransform = CrownSprite;
        if (_crownTransform is not null)
            _baseCrownScale = _crownTransform.LocalScale;
    }

    protected override void OnFrame()
    {
        if (!Character.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var hero = Character!;
        if (hero.Sliding)
        {
            if (_isDownhillPosition)
                return;
            Transform.SetParent(hero.Transform, worldPositionStays: false);
            Transform.LocalPosition = _downhillOffset;
            Transform.LocalScale = Vector3.One;
            _isDownhillPosition = true;
            return;
        }
        _curCombo = SmoothCombo(_curCombo, MaxCombo, Runtime!.Clock.DeltaTime);
        if (_particles is not null && _particles.SceneObject.ActiveSelf != _curCombo > 1f)
            _particles.SceneObject.SetActive(_curCombo > 1f);
        if (_crownTransform is not null)
            _crownTransform.LocalScale = _baseCrownScale * (1f + _curCombo / MaxCombo);
        FollowStep(hero, 0f, _offset.Y);
    }
}
