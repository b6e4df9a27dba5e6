/*
 * Steers by speed, not by setting a place: each frame works out a horizontal and a vertical speed
 * from the gap to the hero and moves by them. It destroys itself once the hero is gone and
 * switches itself off when the hero slides.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A black cloud that drifts ahead of the hero, bobbing a little above it; downhill it goes away.</summary>
public class BlackCloudScript : Behaviour
{
    private const float VertAcceleration = 0.5f;
    private const float MaxVertSpeed = 0.5f;

    [Data] public CharacterController? Character;
    [Data] public float DistDelta = 1f;
    [Data] public float FollowSpeed = 2f;
    [Data] public float Speed;
    [Data] public float HightDelta = 3f;

    private float _vertSpeed;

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
            SceneObject.SetActive(false);
            return;
        }
        var dt = Runtime!.Clock.DeltaTime;
        var position = Transform.Position;
        var target = hero.Transform.Position;
        // Less than DistDelta ahead, the cloud closes the gap in proportion: level with the hero
        // at the defaults, 2 * (1 + 0) = 2 units a second.
        var speed = target.X - position.X > -DistDelta ? FollowSpeed * (DistDelta + target.X - position.X) : Speed;
        // Only the speed turns at the target height, so the cloud overshoots and swings back,
        // which makes the bobbing.
        _vertSpeed = position.Y > target.Y + HightDelta
            ? MathF.Max(_vertSpeed - VertAcceleration * dt, -MaxVertSpeed)
            : MathF.Min(_vertSpeed + VertAcceleration * dt, MaxVertSpeed);
        Transform.Position = position + new Vector3(speed * dt, _vertSpeed * dt, 0f);
    }
}
