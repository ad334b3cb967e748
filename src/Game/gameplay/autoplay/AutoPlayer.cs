using ZVUserInterface;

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
    // A chisel further than this from where the finger leads it has been knocked back: take a new grip.
    private const float REGRIP_DISTANCE = 0.6f;
    private const float RUB_RADIUS = 1.1f;
    private const float RUB_SPEED = 5f;
    private const float WAIT_BEFORE_TAP = 0.35f;
    private const int TAP_FRAMES = 3;

    private Phase m_phase;
    private float m_phaseTime;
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
        m_tapped = false;
        if (phase == Phase.Chiseling)
        {
            m_pathDistance = 0f;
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
        m_pathDistance += SWEEP_SPEED * Time.deltaTime;
        if (m_pathDistance > m_pathLength) m_pathDistance -= m_pathLength;
        var wanted = PointOnPath(m_pathDistance);
        var current = chisel.transform.position;
        if (m_held && m_player!.m_canUpdate && (current - LeadPoint()).XY().Length() > REGRIP_DISTANCE)
        {
            // Knocked back: lift the finger and put it down again on the chisel.
            Release();
            if (TryWorldToScreen(current, out var grip)) m_pointer = grip;
            m_releaseFrames = 1;
            return;
        }
        if (!m_held)
        {
            if (TryWorldToScreen(current, out var grip)) m_pointer = grip;
            m_held = true;
            return;
        }
        if (TryWorldToScreen(new Vector3(wanted.X, wanted.Y, current.Z), out var p)) m_pointer = p;
    }

    // Where the chisel should be given the finger now; its grip was taken on the chisel itself.
    private Vector3 LeadPoint()
    {
        var chisel = m_player!.m_chisel!.transform.position;
        var cam = Camera.main;
        if (cam is null) return chisel;
        float depth = 10f - cam.transform.position.Z;
        var world = cam.ScreenToWorldPoint(new Vector3(m_pointer.X, m_pointer.Y, depth));
        return new Vector3(Mathf.Clamp(world.X, PlayerController.MIN_X, PlayerController.MAX_X), Mathf.Clamp(world.Y, PlayerController.MIN_Y, PlayerController.MAX_Y), chisel.Z);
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
        if (m_tapped || m_phaseTime < 0.6f) return;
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
        for (float y = PlayerController.MAX_Y; y >= PlayerController.MIN_Y; y -= ROW_STEP)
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

    private Vector3 PointOnPath(float distance)
    {
        for (int i = 1; i < m_path.Count; i++)
        {
            float segment = Vector3.Distance(m_path[i - 1], m_path[i]);
            if (distance <= segment) return Vector3.Lerp(m_path[i - 1], m_path[i], segment > 0f ? distance / segment : 0f);
            distance -= segment;
        }
        return m_path[^1];
    }
}
