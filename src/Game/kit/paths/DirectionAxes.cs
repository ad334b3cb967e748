namespace ZVGameplay;

// The axis of a transform named by a direction choice (UP, DOWN, FORWARD, BACKWARD, LEFT, RIGHT in
// that order, as both direction enumerations of the motion paths number them).
internal static class DirectionAxes
{
    public static Vector3 Of(Transform t, int direction) => direction switch
    {
        0 => t.up,
        1 => -t.up,
        2 => t.forward,
        3 => -t.forward,
        4 => -t.right,
        5 => t.right,
        _ => Vector3.Zero,
    };
}
