using Assets.Scripts.Extentions;
using System.Numerics;
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.Level.Chests;

/// <summary>
/// A locked chest: the hero's touch puts it into a free chest slot. With every slot taken it only
/// becomes untouchable and drops where it is, pillar and all.
/// </summary>
public class HelmetChest : Chest, IPlacesEntities
{
    private const float FullSlotsGravityScale = 2f;

    public static event Action<HelmetChest>? Opened
    {
        add => OpenedSubscribers.Add(value);
        remove => OpenedSubscribers.Remove(value);
    }

    // The tower's chest spawner joins at every round's reset and leaves at the next.
    private static readonly Subscribers<HelmetChest> OpenedSubscribers = new();

    [Data] private LockedChestRarity _rarity;
    [Data] private LightPillar? _lightPillarTemplate;
    private LightPillar? _lightPillar;
    private DelayedCallHandle _fallCall;
    private Action? _fall;

    public LockedChestRarity Rarity => _rarity;

    public void AddPlaced(List<(Entity Template, int Count)> into) => IPlacesEntities.Note(into, _lightPillarTemplate, 1);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_lightPillarTemplate is not null)
            _lightPillar = EntitiesPool.GetInstance(_lightPillarTemplate, CachedTransform.Position, Quaternion.Identity, activateInstance: true);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _fallCall);
        if (_lightPillar.IsAlive())
            EntitiesPool.ReleaseInstance(_lightPillar!, suppressError: true);
        _lightPillar = null;
    }

    public override void Open(bool onlyDisableInteraction)
    {
        if (!GameData.LockedChests.TryAddChest(_rarity))
        {
            base.Open(true);
            DelayedCalls.NextFrame(ref _fallCall, _fall ??= Fall);
            return;
        }
        base.Open(onlyDisableInteraction);
        if (_lightPillar.IsAlive())
            _lightPillar!.Disappear();
        _lightPillar = null;
        OpenedSubscribers.Invoke(this);
        EntitiesPool.ReleaseInstance(this, suppressError: false);
    }

    private void Fall()
    {
        if (Rigidbody is not null)
            Rigidbody.GravityScale = FullSlotsGravityScale;
    }
}
