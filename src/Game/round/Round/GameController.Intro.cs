using Assets.Scripts.Player.Characters;
using Korvane.Engine;

/// <summary>The round controller's part in the intro: the exclamation mark over the hero.</summary>
public sealed partial class GameController
{
    public const float ExclamationSeconds = 5f;

    /// <summary>Shows an exclamation mark over the hero for a few seconds.</summary>
    public void SetExclam()
    {
        if (CommonCharactersParameters.ExclamationMark is not { } template || PlayerCharacter is not { } hero || !hero.IsAlive())
            return;
        var mark = Runtime!.Instantiate(template.SceneObject, hero.Transform);
        mark.Transform.LocalPosition = template.LocalPosition;
        Runtime.Destroy(mark, ExclamationSeconds);
    }
}
