namespace Assets.Scripts.Services.RuntimePermissions;

/// <summary>A permission asker that grants nothing and never answers; nothing in the game uses it.</summary>
public sealed class PopupPermissions : SceneSingleton<PopupPermissions>
{
    public void RequestPermissions(Action<bool>? callback) => _ = callback;

    public bool CheckSrorage() => false;

    public bool CheckReadPhone() => false;
}
