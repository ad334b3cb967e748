namespace Chiselwork.Game.Content;

/// <summary>
/// Where the stage stands. The chisel lives on the plane z = 10 (where the pointer is mapped) and
/// is clamped to x in [-3.83, 3.8], y in [-2.97, 7]; hit pieces fly towards the camera (-z); the
/// hammer appears at (2.3, -0.78, -2). Everything else is placed around those fixed numbers.
/// </summary>
internal static class StageLayout
{
    /// <summary>Parent of each level and the point the chisel faces: far enough behind the wall that the chisel points into it.</summary>
    public static readonly Vector3 WallOrigin = new(0f, 2f, 15f);

    /// <summary>The top of the podium, where each level's model stands: far enough back that the front layer of the wall hides it whole.</summary>
    public static readonly Vector3 ModelOrigin = new(0f, -2.5f, 12.2f);

    public static readonly Vector3 CameraPosition = new(0f, 2.5f, -9f);
    public static readonly Vector3 CameraTarget = new(0f, 2f, 11f);
    public const float CameraFieldOfView = 42f;

    /// <summary>Chunk centres of the wall: a grid of unit chunks whose outer ones the clamped chisel can still reach.</summary>
    public const float WallMinX = -3.5f, WallMaxX = 3.5f, WallMinY = -2f, WallMaxY = 6f;
    public static readonly float[] WallLayersZ = { 10.5f, 11.5f };

    public static readonly Vector3 ChiselStart = new(2f, 1f, 10f);
    public static readonly Vector3 RagStart = new(0f, 1f, 10.5f);

    public const float PodiumRadius = 2.2f;
    public const float PodiumHeight = 1.2f;
}
