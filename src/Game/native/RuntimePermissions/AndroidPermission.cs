namespace Assets.Scripts.Services.RuntimePermissions;

/// <summary>The runtime permissions the game asks for; the value is what the native class receives, the name is part of stored keys.</summary>
public enum AndroidPermission
{
    WRITE_EXTERNAL_STORAGE = 0,
    ACCESS_COARSE_LOCATION = 1,
    READ_PHONE_STATE = 2,
}
