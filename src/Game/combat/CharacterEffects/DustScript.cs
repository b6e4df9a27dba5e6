/*
 * Gives the object one random push on its first frame, then adds up frame time and destroys it
 * once its random lifetime has passed.
 */
using System.Numerics;
using Korvane.Engine;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>A puff of dust thrown up and aside, gone within half a second.</summary>
public class DustScript : Behaviour
{
    [Data] public float VertForce = 60f;

    public float LifeTime;
    public float LifeTimer;

    protected override void OnFirstFrame()
    {
        LifeTime = GameRandom.Range(0.2f, 0.5f);
        // With the default VertForce the upward push is 60 to 120, and the sideways one goes
        // either way.
        SceneObject.GetComponent<Body>()?.AddForce(new Vector2(GameRandom.Range(-300, 300), GameRandom.Range(VertForce, 2f * VertForce)));
    }

    protected override void OnFrame()
    {
        LifeTimer += Runtime!.Clock.DeltaTime;
        if (LifeTimer > LifeTime)
            SceneObject.Destroy(SceneObject);
    }
}
