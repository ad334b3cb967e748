namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// A number for each camera's view (its view-projection, position and viewport) that stays the same
/// while the view does and is new whenever it changes: what was worked out for a renderer under
/// one view is good for as long as the view's number and the renderer's shape stay the same.
/// </summary>
internal sealed class ViewStamps
{
    private const int MaxCameras = 16;

    private readonly Matrix4x4[] _viewProj = new Matrix4x4[MaxCameras];
    private readonly Vector3[] _eye = new Vector3[MaxCameras];
    private readonly Platform.PixelRect[] _viewport = new Platform.PixelRect[MaxCameras];
    private readonly int[] _stamp = new int[MaxCameras];
    private int _next;

    /// <summary>The number of the view of the camera drawn <paramref name="slot"/>-th this frame.</summary>
    public int For(int slot, in Matrix4x4 viewProj, Vector3 eye, Platform.PixelRect viewport)
    {
        // Past the slots kept, every view is taken for new.
        if ((uint)slot >= MaxCameras) return ++_next;
        if (_stamp[slot] != 0 && _viewProj[slot] == viewProj && _eye[slot] == eye && _viewport[slot] == viewport) return _stamp[slot];
        _viewProj[slot] = viewProj;
        _eye[slot] = eye;
        _viewport[slot] = viewport;
        return _stamp[slot] = ++_next;
    }
}
