/*
 * Leaves its motion to CompanionFollower and only adds the hero and a fixed height.
 */
using Korvane.Engine;

/// <summary>A coin from the piggy bank that bobs along beside its hero.</summary>
public class PiggyCoinEffectScript : CompanionFollower
{
    private const float Height = 0.6f;

    [Data] public CharacterController? Character;

    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        base.ResetForRound();
        // Whoever brings the coin back must set Character again before its next frame, or OnFrame
        // destroys it.
        Character = null;
    }

    protected override void OnFirstFrame() => TakeTransform();

    protected override void OnFrame()
    {
        if (!Character.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        FollowStep(Character!, DistDelta, Height);
    }
}
