using Korvane.Engine;
using Korvane.Player.Weapons;

/// <summary>Counts the living monsters inside it while shown; hidden, it counts from 0 again.</summary>
public sealed class SpellTargetCheckTrigger : Behaviour
{
    public int TargetsCount;

    protected override void OnTriggerBegin(Collider other)
    {
        if (MeleeContact.MonsterOf(other) is { IsAlive: true })
            TargetsCount++;
    }

    protected override void OnDisabled() => TargetsCount = 0;
}
