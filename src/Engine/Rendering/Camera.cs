namespace Chiselwork.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward axis (+z), with +x right and +y up on
/// screen. Screen points are pixels from the bottom-left corner of the display; viewport points run
/// 0..1 across the camera's own <see cref="rect"/>. A screen or viewport point's z is the distance
/// in front of the camera along its forward axis.
/// </summary>
/// <remarks>
/// <see cref="worldToCameraMatrix"/> and <see cref="projectionMatrix"/> follow OpenGL: camera space
/// looks down -z (the view matrix flips the engine's +z forward), and the projection maps the view
/// volume to clip space with depth in -w..w. They are System.Numerics matrices for row vectors
/// (<c>clip = Vector4.Transform(new Vector4(p, 1), worldToCameraMatrix * projectionMatrix)</c>);
/// transpose them for a column-vector API such as OpenGL uniforms.
/// Winding: the engine's meshes have their outward normal along cross(b - a, c - a), so a triangle
/// facing the camera is wound clockwise on screen, and stays clockwise in normalized device
/// coordinates after these matrices. A renderer with OpenGL's default counter-clockwise front faces
/// must set clockwise front faces (glFrontFace(GL_CW)) or reverse each triangle's index order.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that <see cref="main"/> looks for.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private Rect _rect = new(0f, 0f, 1f, 1f);
    private float? _aspect;

    /// <summary>Colour the camera's viewport is cleared to before drawing.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras draw in rising depth order; a higher one draws over a lower one.</summary>
    public float depth;
    /// <summary>Layers this camera draws (bit i = layer i).</summary>
    public int cullingMask = -1;
    /// <summary>Whether the viewport is cleared to <see cref="backgroundColor"/> first (false keeps what lower cameras drew, clearing only depth).</summary>
    public bool clearColor = true;

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    /// <summary>Vertical field of view in degrees (clamped to 0.01..179).</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Mathf.Clamp(value, 0.01f, 179f) : 60f;
    }

    /// <summary>Distance of the near clip plane (at least 0.001).</summary>
    public float nearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
    }

    /// <summary>Distance of the far clip plane (kept beyond the near plane).</summary>
    public float farClipPlane
    {
        get => MathF.Max(_far, _near + 0.001f);
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    /// <summary>The part of the screen the camera draws to, normalized 0..1 from the bottom left (clamped to the screen).</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float x0 = Mathf.Clamp01(value.x), y0 = Mathf.Clamp01(value.y);
            float x1 = Mathf.Clamp01(value.x + value.width), y1 = Mathf.Clamp01(value.y + value.height);
            _rect = Rect.MinMax(x0, y0, MathF.Max(x1, x0), MathF.Max(y1, y0));
        }
    }

    /// <summary>The camera's viewport in screen pixels.</summary>
    public Rect pixelRect => new(_rect.x * Display.width, _rect.y * Display.height, _rect.width * Display.width, _rect.height * Display.height);

    public int pixelWidth => Math.Max(1, (int)MathF.Round(_rect.width * Display.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(_rect.height * Display.height));

    /// <summary>Width over height of the viewport, unless set explicitly (<see cref="ResetAspect"/> goes back).</summary>
    public float aspect
    {
        get
        {
            if (_aspect.HasValue) return _aspect.Value;
            float w = _rect.width * Display.width, h = _rect.height * Display.height;
            return h > 0f && w > 0f ? w / h : 1f;
        }
        set => _aspect = float.IsFinite(value) && value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    // ---- Matrices -----------------------------------------------------------------------------

    /// <summary>World to OpenGL camera space (looking down -z): the inverse of the camera's position and rotation, then z flipped.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var inverse = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>OpenGL camera space back to world space.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>OpenGL perspective projection of this camera (depth -1..1 in normalized device coordinates).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            float cot = 1f / TanHalfFov;
            return new Matrix4x4(
                cot / aspect, 0f, 0f, 0f,
                0f, cot, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
    }

    private float TanHalfFov => MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);

    // ---- Conversions --------------------------------------------------------------------------

    /// <summary>A viewport point (0..1 across the camera's rect, z = distance ahead) in world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float th = TanHalfFov;
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * th * aspect * z, (viewport.Y * 2f - 1f) * th * z, z);
        var t = transform;
        return t.position + Vector3.Transform(local, t.rotation);
    }

    /// <summary>A world point as a viewport point; z is its distance ahead of the camera (negative behind it).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Conjugate(t.rotation));
        float z = local.Z;
        // A point in the camera's plane has no projection; keep the sign and avoid a division by zero.
        float dz = MathF.Abs(z) < 1e-7f ? (z < 0f ? -1e-7f : 1e-7f) : z;
        float th = TanHalfFov;
        return new Vector3(local.X / (dz * th * aspect) * 0.5f + 0.5f, local.Y / (dz * th) * 0.5f + 0.5f, z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3(pr.width > 0f ? (screen.X - pr.x) / pr.width : 0f, pr.height > 0f ? (screen.Y - pr.y) / pr.height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + viewport.X * pr.width, pr.y + viewport.Y * pr.height, viewport.Z);
    }

    /// <summary>A screen pixel (bottom-left origin) with z = distance ahead of the camera, in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point as a screen pixel (bottom-left origin); z is its distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the near plane through a screen pixel, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var pos = transform.position;
        return new Ray(onNear, onNear - pos);
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
