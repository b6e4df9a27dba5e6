using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.HeroEffects;

/// <summary>
/// On the hero it turns the monsters it touches into sheep; the copy it leaves on a monster remembers the
/// monster's own sprite, converts what the sheep bumps into, and gives the sprite back when the monster goes.
/// </summary>
public class SheepConverter : Behaviour
{
    private const int FlashParticles = 20;

    [Data] private Monster? _owner;
    [Data] private Sprite? _initialSprite;

    // A released copy waits for its deferred destroy; meanwhile it neither converts nor counts as a sheep mark.
    private bool _released;

    public bool IsSheep => _owner is not null && !_released;

    public static bool IsConverted(Monster monster) =>
        monster.GetComponent<SheepConverter>() is { IsSheep: true } converter && converter.IsAlive();

    protected override void OnContactBegin(Collision collision)
    {
        if (_released || collision.SceneObject.GetComponent<Monster>() is not { } monster)
            return;
        if (monster.SheepSprite is null || !monster.SceneObject.CompareTag("Monster") || IsConverted(monster) || monster == _owner)
            return;
        ApplySheepConverter(monster);
    }

    public static void ApplySheepConverter(Monster monster)
    {
        var converter = monster.SceneObject.AddComponent<SheepConverter>();
        converter._owner = monster;
        converter._initialSprite = monster.SpriteRenderer?.Sprite;
        if (monster.SpriteRenderer is not null)
            monster.SpriteRenderer.Sprite = monster.SheepSprite;
        monster.Animator?.SetTrigger("Flash");
        ParticlesManager.Instance.WhiteParticles(monster.Transform.Position, FlashParticles);
        UiAudioManager.PlayOneShot(monster.GetComponent<AudioSource>(), MonstersData.SheepSound);
    }

    protected override void OnDisabled() => Release();

    /// <summary>Gives the monster its own sprite back and removes the mark, so a reused monster is a plain one.</summary>
    public void Release()
    {
        // The hero's own converter has no owner and nothing to give back.
        if (_owner is null || _released)
            return;
        _released = true;
        if (_owner.IsAlive() && _owner.SpriteRenderer is not null)
            _owner.SpriteRenderer.Sprite = _initialSprite;
        SceneObject.Destroy(this);
    }
}
