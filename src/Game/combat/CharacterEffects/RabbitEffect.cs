using Korvane.Engine;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>The rabbit armor's marker: it holds a rabbit pull and does nothing with it.</summary>
public class RabbitEffect : Behaviour
{
    [Data] private RabbitPullScript? _rabbitPullTemplate;
    [Data] private RabbitPullScript? _rabbitPullScript;

    public RabbitPullScript? RabbitPullTemplate => _rabbitPullTemplate;

    public RabbitPullScript? RabbitPull => _rabbitPullScript;
}
