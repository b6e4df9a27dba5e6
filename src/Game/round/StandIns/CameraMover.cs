using System.Numerics;
using Korvane.Engine;

/// <summary>
/// Stand-in for the camera rig until camera follow is built: it keeps the hero in view from a fixed
/// offset and holds the operations the level forwards; the pan back from an intro ends it at once.
/// </summary>
public class CameraMover : Behaviour
{
    [Data] private float _heroOffsetX = 5f;

    private float _lastX;

    public bool IsGameOver { get; set; }

    /// <summary>Horizontal speed of the rig in units per second.</summary>
    public float CurSpeed { get; private set; }

    protected override void OnLateFrame()
    {
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive() || IsGameOver)
            return;
        var target = hero!.Transform.Position;
        var position = Transform.Position;
        Transform.Position = new Vector3(target.X + _heroOffsetX, position.Y, position.Z);
        var dt = Runtime!.Clock.DeltaTime;
        CurSpeed = dt > 0 ? (Transform.Position.X - _lastX) / dt : 0;
        _lastX = Transform.Position.X;
    }

    public void ShowIntroBlock()
    {
    }

    public void ReturnToBegin()
    {
        if (LevelController.Instance.IntroBlock.IsAlive())
            LevelController.Instance.EndIntro();
    }

    public void ZoomToHero()
    {
    }

    public void ZoomOutHero()
    {
    }

    public void FalligDef()
    {
    }
}
