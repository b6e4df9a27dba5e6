namespace Korvane.Units.Monsters;

/// <summary>A biter that keeps a chest: it waits with its lid open.</summary>
public class ChestKeeper : MonsterBiter
{
    protected override void OnCreated()
    {
        base.OnCreated();
        Animator?.Play("IdleOpened");
    }
}
