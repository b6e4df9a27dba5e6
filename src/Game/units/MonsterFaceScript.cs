using System.Numerics;
using Korvane.Engine;

/// <summary>A loose piece of a monster: it spins off and removes itself after a few seconds.</summary>
public class MonsterFaceScript : Behaviour
{
    public const float Lifetime = 5f;

    protected override void OnFirstFrame()
    {
        SceneObject.Destroy(SceneObject, Lifetime);
        if (GetComponent<Body>() is not { } body)
            return;
        body.AddTorque(GameRandom.Range(-700, 700));
        body.AddForce(new Vector2(GameRandom.Range(-600, 600), 200f));
    }
}
