/*
 * Builds the lines once, in Start, from the Initial and End values the position movements hold at
 * that moment, so later changes to a movement do not reach its line.
 */
namespace ZVGameplay;

/// <summary>When it starts, draws a straight line from start to end for every position movement on its object.</summary>
public class PatternDrawer : Behaviour
{
    private const string LINE_OBJECT_NAME = "LineRender";

    public SceneObject? m_lineRenderTemplate;
    public Material? m_lineMat;
    public AnimationCurve? m_lineCurve;

    protected override void Start()
    {
        var movements = sceneObject.GetComponents<PatternMovement>();
        for (int i = 0; i < movements.Length; i++)
        {
            var movement = movements[i];
            if (movement.PatternType != PatternMovement.TYPE.POSITION) continue;
            // A template brings its own look: m_lineMat and m_lineCurve go only to lines built
            // without one. A copy that has no LineRenderer is kept but gets no end points.
            if (m_lineRenderTemplate is not null)
            {
                var line = Instantiate(m_lineRenderTemplate, transform)?.GetComponent<LineRenderer>();
                if (line is not null) SetEnds(line, movement);
                continue;
            }
            var lineObject = new SceneObject(LINE_OBJECT_NAME, transform);
            var lr = lineObject.AddComponent<LineRenderer>();
            SetEnds(lr, movement);
            if (m_lineMat is not null) lr.material = m_lineMat;
            lr.widthCurve = m_lineCurve;
        }
    }

    private static void SetEnds(LineRenderer line, PatternMovement movement)
    {
        // Sized first so that indices 0 and 1 exist when the ends, the same values the movement
        // writes to localPosition, are set unconverted.
        line.positionCount = 2;
        line.SetPosition(0, movement.Initial);
        line.SetPosition(1, movement.End);
    }
}
