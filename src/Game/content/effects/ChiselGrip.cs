namespace Chiselwork.Game.Content;

/// <summary>
/// Holds the visible chisel at one lean about its tip, the handle down and to the right like a hand
/// holding it, whatever way the tool itself is turned: the tool faces the wall and rolls itself
/// upside down on one side, and seen from the camera straight along its axis it would show only the
/// end of its handle.
/// </summary>
public class ChiselGrip : Behaviour
{
    /// <summary>Added to the tool's forward axis to give the blade's direction (world units, before normalising).</summary>
    public Vector3 m_lean = new(-0.32f, 0.26f, 0f);

    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent is null) return;
        var blade = Vector3.Normalize(parent.forward + m_lean);
        var world = Rotation.LookRotation(blade, Vector3.UnitY);
        transform.localRotation = Quaternion.Normalize(Quaternion.Conjugate(parent.rotation) * world);
    }
}
