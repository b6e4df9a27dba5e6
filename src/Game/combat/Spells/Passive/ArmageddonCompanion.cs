using System.Numerics;
using Korvane.Engine;

/// <summary>The storm cloud above a hero carrying meteors: it eases after its target, keeping its offset.</summary>
public sealed class ArmageddonCompanion : Behaviour
{
    [Data] private Vector3 _offset = new(0.5f, 3.2f, 0f);
    [Data] private float _followSpeed = 6f;
    public Transform? TargetTransform;

    // Kept for the next copy: followed by no one until its spell says whom.
    protected override void OnRenewed() => TargetTransform = null;

    protected override void OnFrame()
    {
        if (TargetTransform is null || !TargetTransform.SceneObject.IsAlive())
            return;
        var target = TargetTransform.Position + _offset;
        var t = Math.Clamp(Runtime!.Clock.DeltaTime * _followSpeed, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, target, t);
    }
}
