using System.Numerics;
using Korvane.Engine;

/// <summary>Makes the armor's companions on the hero's first frame and hands them the hero.</summary>
public class EffectController : Behaviour
{
    [Data] public CharacterController? Player;
    [Data] public BlackCloudScript? BlackCloud;
    [Data] public Crown? Crown;
    [Data] public BlessEffectScript? Bless;
    [Data] public RomantikHeartScript? Heart;
    [Data] public TowerGuardScript? TowerGuard;
    [Data] public PiggyCoinEffectScript? PiggyCoin;

    private BlackCloudScript? _newBlackCloud;
    private Crown? _newCrowm;
    private BlessEffectScript? _newBless;
    private RomantikHeartScript? _newHeart;
    private TowerGuardScript? _newTowerGuard;
    private PiggyCoinEffectScript? _newPiggyCoin;
    // Out of play between the renewal and the first frame that brings it back.
    private PiggyCoinEffectScript? _keptPiggyCoin;

    public BlackCloudScript? NewBlackCloud => _newBlackCloud;
    public Crown? NewCrown => _newCrowm;
    public BlessEffectScript? NewBless => _newBless;
    public RomantikHeartScript? NewHeart => _newHeart;
    public TowerGuardScript? NewTowerGuard => _newTowerGuard;
    public PiggyCoinEffectScript? NewPiggyCoin => _newPiggyCoin;

    protected override void OnFirstFrame()
    {
        if (BlackCloud is not null)
        {
            _newBlackCloud = Make(BlackCloud, new Vector3(0f, 3f, -1f));
            _newBlackCloud.Character = Player;
        }
        if (Crown is not null)
        {
            _newCrowm = Make(Crown, new Vector3(0f, 1f, -0.001f));
            _newCrowm.Character = Player;
        }
        if (Bless is not null)
        {
            _newBless = Make(Bless, Vector3.Zero);
            _newBless.Player = Player;
        }
        if (Heart is not null && Player is not null)
        {
            _newHeart = Make(Heart, new Vector3(-0.5f, 1.4f, 0f));
            _newHeart.Initialize(Player);
        }
        if (TowerGuard is not null)
        {
            _newTowerGuard = Make(TowerGuard, new Vector3(0f, 1f, 0.001f));
            _newTowerGuard.Player = Player;
        }
        if (PiggyCoin is not null)
        {
            _newPiggyCoin = _keptPiggyCoin is { } kept ? Bring(kept, new Vector3(0f, 1f, 0.1f)) : Make(PiggyCoin, new Vector3(0f, 1f, 0.1f));
            _keptPiggyCoin = null;
            _newPiggyCoin.Character = Player;
        }
    }

    /// <summary>The companions' templates, one entry each: the first frame copies every one of them.</summary>
    public void AddCompanionTemplates(List<SceneObject> into)
    {
        Add(into, BlackCloud);
        Add(into, Crown);
        Add(into, Bless);
        if (Player is not null)
            Add(into, Heart);
        Add(into, TowerGuard);
        Add(into, PiggyCoin);
    }

    private static void Add(List<SceneObject> into, Component? template)
    {
        if (template is not null)
            into.Add(template.SceneObject);
    }

    private T Make<T>(T template, Vector3 offset) where T : Component =>
        SceneObject.Instantiate(template.SceneObject, Transform.Position + offset, Quaternion.Identity).GetComponent<T>()!;

    // A kept companion comes back in where a new one would be made, placed as one.
    private T Bring<T>(T kept, Vector3 offset) where T : CompanionFollower
    {
        var template = kept.SceneObject.Origin!;
        kept.ResetForRound();
        TemplateLook.Restore(kept.SceneObject, template);
        kept.Transform.SetAsLastSibling();
        kept.Transform.Position = Transform.Position + offset;
        kept.Transform.Rotation = Quaternion.Identity;
        kept.SceneObject.SetActive(template.ActiveSelf);
        return kept;
    }

    // A hero kept over a round reset makes its companions again on its renewed first frame: the old
    // ones go, as they would with the hero they followed. A kind that resets in full is kept instead,
    // out of play until that first frame brings it back.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        Drop(ref _newBlackCloud);
        Drop(ref _newCrowm);
        Drop(ref _newBless);
        Drop(ref _newHeart);
        Drop(ref _newTowerGuard);
        if (PiggyCoin is not null && _newPiggyCoin.IsAlive() && _newPiggyCoin!.IsReusable
            && ReferenceEquals(_newPiggyCoin.SceneObject.Origin, PiggyCoin.SceneObject) && TemplateLook.Fits(_newPiggyCoin.SceneObject, PiggyCoin.SceneObject))
        {
            _keptPiggyCoin = _newPiggyCoin;
            _newPiggyCoin = null;
            Runtime!.Renew(_keptPiggyCoin.SceneObject);
        }
        else
            Drop(ref _newPiggyCoin);
    }

    private static void Drop<T>(ref T? companion) where T : Component
    {
        if (companion.IsAlive())
            SceneObject.Destroy(companion!.SceneObject);
        companion = null;
    }

    // Only the first companion still there goes with the controller; the rest notice on their next frame.
    protected override void OnDestroyed()
    {
        // A kept one out of play has no frame of its own to notice in.
        if (_keptPiggyCoin.IsAlive())
            SceneObject.Destroy(_keptPiggyCoin!.SceneObject);
        if (_newCrowm.IsAlive())
            SceneObject.Destroy(_newCrowm!.SceneObject);
        else if (_newBless.IsAlive())
            SceneObject.Destroy(_newBless!.SceneObject);
        else if (_newHeart.IsAlive())
            SceneObject.Destroy(_newHeart!.SceneObject);
        else if (_newTowerGuard.IsAlive())
            SceneObject.Destroy(_newTowerGuard!.SceneObject);
        else if (_newPiggyCoin.IsAlive())
            SceneObject.Destroy(_newPiggyCoin!.SceneObject);
    }
}
