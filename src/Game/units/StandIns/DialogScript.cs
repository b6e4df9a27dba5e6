using Korvane.Engine;

/// <summary>
/// Stand-in for the speech bubble until speech is built: it shows its picture, follows its parent
/// and goes away after a moment. The emoji of each dialog type comes with the real bubble.
/// </summary>
public class DialogScript : Behaviour
{
    public const float Lifetime = 2.5f;

    private Transform? _parent;

    public string DialogType { get; private set; } = "";

    public void Initialize(string dialogType, Transform? parent)
    {
        DialogType = dialogType;
        _parent = parent;
        SceneObject.Destroy(SceneObject, Lifetime);
    }

    protected override void OnLateFrame()
    {
        if (_parent.IsAlive())
            Transform.Position = _parent!.Position;
    }
}
