/// <summary>The platform's runtime permissions: query and request.</summary>
public interface IPermissionPlatform
{
    /// <summary>True when the user has granted the named permission (e.g. "android.permission.WRITE_EXTERNAL_STORAGE").</summary>
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks the platform to request the permission from the user; the answer arrives (or not) later.</summary>
    void RequestUserPermission(string permission);
}
