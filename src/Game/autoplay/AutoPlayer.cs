using ZVUserInterface;

namespace Chiselwork.Game.Autoplay;

/// <summary>
/// A built-in player that plays only through the pointer, the way a person at the window would:
/// it holds on the start screen, sweeps the chisel over the wall, taps the hammer, rubs the model
/// with the rag and presses continue. It reads the scene to decide where to put its finger.
/// </summary>
public class AutoPlayer : Behaviour
{
    private enum Phase { Idle, Chiseling, Hammer, Polishing, Continue }

    // Chisel speed along the sweep, world units per second, and the gap between sweep rows.
    private const float SWEEP_SPEED = 14f;
    private const float ROW_STEP = 0.45f;
    private const float REGRIP_DEPTH = 0.3f;
    // How far ahead of the chisel's plane the sculpture must be absent before a knocked-back chisel is gripped again.
    private const float CLEAR_AHEAD = 4f;
    private const float RUB_RADIUS = 1.1f;
    private const float RUB_SPEED = 5f;
    private const float WAIT_BEFORE_TAP = 0.35f;
    private const int TAP_FRAMES = 3;
    // Long enough on the level-complete screen to take it in (and for a run that stops here to close first).
    private const float WAIT_BEFORE_CONTINUE = LevelLimit.LINGER_SECONDS + 0.4f;
    private const int WAIT_FRAMES_BEFORE_CONTINUE = 60;
    private const float STALL_SECONDS = 6f;
    private const float AIM_SECONDS = 0.8f;
    private const float AIM_CIRCLE_RADIUS = 0.3f;
    private const float AIM_CIRCLE_SPEED = 9f;

    private Phase m_phase;
    private float m_phaseTime;
    private int m_phaseFrame;
    private bool m_held;
    private Vector2 m_pointer;
    private int m_releaseFrames;
    private int m_tapFrames;
    private float m_pathDistance;
    private Vector3 m_rubCentre;
    private bool m_tapped;
    private PlayerController? m_player;
    private readonly List<Vector3> m_path = new();
    private float m_pathLength;
    private float m_rowShift;
    private float m_bestFraction;
    private float m_sinceProgress;
    private ShatterChunk? m_aimPiece;
    private float m_aimTime;
    // Pieces worked at since the wall last lost a piece; those out of reach are not tried again and again.
    // With room from the start: a stalled player's first tries would otherwise grow it mid-level.
    private readonly HashSet<ShatterChunk> m_tried = new(256);
    private int m_objectMask;

    protected override void Start() => m_objectMask = LayerMask.GetMask("Object");

    protected override void Awake()
    {
        m_pointer = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.HammerStageStarted += GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.HammerStageStarted -= GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
        Input.Feed.Pointer(m_pointer, false);
    }

    public void GameplayEvents_GameStarted() => Enter(Phase.Chiseling);
    public void GameplayEvents_HammerStageStarted() => Enter(Phase.Hammer);
    public void GameplayEvents_PolishStageStarted() => Enter(Phase.Polishing);
    public void GameplayEvents_LevelComplete() => Enter(Phase.Continue);

    private void Enter(Phase phase)
    {
        m_phase = phase;
        m_phaseTime = 0f;
        m_phaseFrame = Time.frameCount;
        m_tapped = false;
        if (phase == Phase.Chiseling)
        {
            m_pathDistance = 0f;
            m_rowShift = 0f;
            m_bestFraction = 0f;
            m_sinceProgress = 0f;
            m_aimPiece = null;
            m_aimTime = 0f;
            m_tried.Clear();
            BuildSweepPath();
        }
        if (phase != Phase.Chiseling) Release();
    }

    protected override void Update()
    {
        m_phaseTime += Time.deltaTime;
        m_player ??= EngineObject.FindFirstObjectByType<PlayerController>();
        if (m_tapFrames > 0)
        {
            if (--m_tapFrames == 0) m_held = false;
            Feed();
            return;
        }
        if (m_releaseFrames > 0)
        {
            m_releaseFrames--;
            Feed();
            return;
        }
        switch (m_phase)
        {
            case Phase.Idle: HoldOnStartScreen(); break;
            case Phase.Chiseling: Sweep(); break;
            case Phase.Hammer: TapToSmash(); break;
            case Phase.Polishing: Rub(); break;
            case Phase.Continue: PressContinue(); break;
        }
        Feed();
    }

    private void HoldOnStartScreen()
    {
        if (ScreenManager.Instance.GetCurrentScreen() is not StartScreen) return;
        // Put the finger where the chisel will appear, so that it starts right under it.
        var target = m_player is not null ? m_player.m_toolStartPosition : new Vector3(0f, 0f, 10f);
        if (TryWorldToScreen(target, out var p)) m_pointer = p;
        m_held = true;
    }

    private void Sweep()
    {
        var chisel = m_player?.m_chisel;
        if (chisel is null || !chisel.sceneObject.activeInHierarchy || m_pathLength <= 0f) return;
        if (Stalled())
        {
            Aim(chisel);
            return;
        }
        m_pathDistance += SWEEP_SPEED * Time.deltaTime;
        if (m_pathDistance > m_pathLength)
        {
            // Each pass runs between the rows of the last one, so that what a pass missed the next one meets.
            m_pathDistance -= m_pathLength;
            m_rowShift = m_rowShift > 0f ? 0f : ROW_STEP * 0.5f;
            BuildSweepPath();
        }
        var wanted = PointOnPath(m_pathDistance, out _);
        var current = chisel.transform.position;
        // A chisel knocked back from the wall is picked up again once the sculpture is no longer in front of it.
        if (m_held && m_player!.m_canUpdate && current.Z < m_player.m_toolStartPosition.Z - REGRIP_DEPTH && WayAheadClear(chisel))
        {
            Release();
            m_releaseFrames = 1;
            return;
        }
        if (!m_held)
        {
            if (TryWorldToScreen(current, out var grip)) m_pointer = grip;
            m_held = true;
            return;
        }
        // The finger leads the chisel by the offset it holds it with (a knock-back changes it).
        var offset = m_player!.FingerOffset;
        if (TryWorldToScreen(new Vector3(wanted.X + offset.X, wanted.Y + offset.Y, 10f), out var p)) m_pointer = p;
    }

    private bool WayAheadClear(Tool chisel)
    {
        var t = chisel.transform;
        var onPlane = new Vector3(t.position.X, t.position.Y, m_player!.m_toolStartPosition.Z);
        return !Physics.Raycast(onPlane, t.forward, out _, CLEAR_AHEAD, m_objectMask);
    }

    // True once the sweep has gone a while without taking a piece: then the player goes after the pieces that are left.
    private bool Stalled()
    {
        var wall = LevelManager.Instance.ActiveLevel?.m_wallChunk;
        if (wall is null || !wall.IsAlive) return false;
        float fraction = wall.m_percentComplete;
        if (fraction > m_bestFraction + 0.0001f)
        {
            m_bestFraction = fraction;
            m_sinceProgress = 0f;
            m_tried.Clear();
        }
        else m_sinceProgress += Time.deltaTime;
        return m_sinceProgress > STALL_SECONDS;
    }

    // Works at one piece still standing for a moment, in small circles, then at another.
    private void Aim(Tool chisel)
    {
        m_aimTime -= Time.deltaTime;
        if (m_aimTime <= 0f || m_aimPiece is null || !m_aimPiece.IsAlive || m_aimPiece.m_isBroken)
        {
            m_aimPiece = NextStandingPiece(chisel.transform.position, chisel.transform.forward);
            m_aimTime = AIM_SECONDS;
            // A knocked-back chisel keeps to the front layer; a piece further back needs a new grip.
            bool deep = m_aimPiece is not null && m_aimPiece.transform.position.Z > m_player!.m_toolStartPosition.Z + 1f;
            if (deep && m_held && chisel.transform.position.Z < m_player!.m_toolStartPosition.Z - REGRIP_DEPTH)
            {
                Release();
                m_releaseFrames = 1;
                return;
            }
        }
        if (m_aimPiece is null) return;
        var current = chisel.transform.position;
        if (!m_held)
        {
            if (TryWorldToScreen(current, out var grip)) m_pointer = grip;
            m_held = true;
            return;
        }
        float angle = m_phaseTime * AIM_CIRCLE_SPEED;
        var target = PivotFor(m_aimPiece.transform.position, chisel.transform.forward) + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * AIM_CIRCLE_RADIUS;
        // The finger leads the chisel by the offset it holds it with.
        var offset = m_player!.FingerOffset;
        var wanted = new Vector3(target.X + offset.X, target.Y + offset.Y, 10f);
        if (TryWorldToScreen(wanted, out var p)) m_pointer = p;
    }

    // The nearest piece still standing that the blade can reach: nothing of the sculpture stands in front of it.
    private ShatterChunk? NextStandingPiece(Vector3 chisel, Vector3 forward)
    {
        var wall = LevelManager.Instance.ActiveLevel?.m_wallChunk;
        if (wall is null) return null;
        ShatterChunk? best = null;
        float bestDistance = float.MaxValue;
        var chunks = wall.AllChunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!chunk.IsAlive) continue;
            var pieces = chunk.m_shatterChunks;
            for (int i = 0; i < pieces.Length; i++)
            {
                var piece = pieces[i];
                if (!piece.IsAlive || piece.m_isBroken || m_tried.Contains(piece)) continue;
                var pivot = PivotFor(piece.transform.position, forward);
                float d = (pivot - chisel).LengthSquared();
                if (d >= bestDistance) continue;
                float depth = Vector3.Distance(pivot, piece.transform.position);
                if (Physics.Raycast(pivot, forward, out _, depth, m_objectMask)) continue;
                best = piece;
                bestDistance = d;
            }
        }
        if (best is null && m_tried.Count > 0)
        {
            // Every piece left has had its turn: go round again.
            m_tried.Clear();
            return null;
        }
        if (best is not null) m_tried.Add(best);
        return best;
    }

    // Where the chisel's pivot goes, on its plane, for the blade to pass through a point.
    private static Vector3 PivotFor(Vector3 point, Vector3 forward)
    {
        float along = forward.Z > 0.1f ? (point.Z - 10f) / forward.Z : 0f;
        var p = point - forward * along;
        return new Vector3(Mathf.Clamp(p.X, PlayerController.MIN_X, PlayerController.MAX_X), Mathf.Clamp(p.Y, PlayerController.MIN_Y, PlayerController.MAX_Y), 10f);
    }

    private void TapToSmash()
    {
        if (m_tapped || m_phaseTime < WAIT_BEFORE_TAP) return;
        if (ScreenManager.Instance.GetCurrentScreen() is not GameScreen) return;
        Tap(new Vector2(Display.width * 0.5f, Display.height * 0.4f));
    }

    // A tap: the finger goes down at the point, stays a few frames, and lifts.
    private void Tap(Vector2 point)
    {
        m_pointer = point;
        m_held = true;
        m_tapped = true;
        m_tapFrames = TAP_FRAMES;
    }

    private void Rub()
    {
        if (m_player is null || !m_player.m_canUpdate || m_player.m_rag is null) return;
        var rag = m_player.m_rag.transform.position;
        if (!m_held)
        {
            m_rubCentre = LevelManager.Instance.m_modelTransform?.position + new Vector3(0f, 2f, 0f) ?? rag;
            if (TryWorldToScreen(rag, out var grip)) m_pointer = grip;
            m_held = true;
            return;
        }
        // Small loops over the front of the model; the grip was taken on the rag, so the rag follows the finger.
        float angle = m_phaseTime * RUB_SPEED;
        var target = m_rubCentre + new Vector3(MathF.Cos(angle) * RUB_RADIUS, MathF.Sin(angle * 0.7f) * RUB_RADIUS * 1.4f, 0f);
        if (TryWorldToScreen(new Vector3(target.X, target.Y, 10f), out var p)) m_pointer = p;
    }

    private void PressContinue()
    {
        if (m_tapped || m_phaseTime < WAIT_BEFORE_CONTINUE || Time.frameCount - m_phaseFrame < WAIT_FRAMES_BEFORE_CONTINUE) return;
        if (ScreenManager.Instance.GetCurrentScreen() is not LevelCompleteScreen screen) return;
        var button = screen.GetComponentInChildren<Button>();
        if (button is null || !ScreenPoint.TryOf(button.transform, out var p)) return;
        Tap(p);
        m_phase = Phase.Idle;
    }

    private void Release() => m_held = false;

    private void Feed() => Input.Feed.Pointer(m_pointer, m_held);

    private static bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) { screen = default; return false; }
        var s = cam.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0f;
    }

    // A back-and-forth raster over the chisel's rectangle, top to bottom and back up.
    private void BuildSweepPath()
    {
        m_path.Clear();
        bool leftToRight = true;
        for (float y = PlayerController.MAX_Y - m_rowShift; y >= PlayerController.MIN_Y; y -= ROW_STEP)
        {
            float x0 = leftToRight ? PlayerController.MIN_X : PlayerController.MAX_X;
            float x1 = leftToRight ? PlayerController.MAX_X : PlayerController.MIN_X;
            m_path.Add(new Vector3(x0, y, 10f));
            m_path.Add(new Vector3(x1, y, 10f));
            leftToRight = !leftToRight;
        }
        int down = m_path.Count;
        for (int i = down - 1; i >= 0; i--) m_path.Add(m_path[i] + new Vector3(0f, 0.2f, 0f));
        m_pathLength = 0f;
        for (int i = 1; i < m_path.Count; i++) m_pathLength += Vector3.Distance(m_path[i - 1], m_path[i]);
    }

    private Vector3 PointOnPath(float distance, out int segment)
    {
        for (int i = 1; i < m_path.Count; i++)
        {
            float length = Vector3.Distance(m_path[i - 1], m_path[i]);
            segment = i;
            if (distance <= length) return Vector3.Lerp(m_path[i - 1], m_path[i], length > 0f ? distance / length : 0f);
            distance -= length;
        }
        segment = m_path.Count;
        return m_path[^1];
    }
}
