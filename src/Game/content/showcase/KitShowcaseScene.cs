using ZVGameplay;

namespace Chiselwork.Game.Content;

// Shows the kit's HUD and motion pieces working, for a developer: a coin counter that counts up and
// down, a gems counter with grouped digits, an experience bar that glides and levels up, a
// count-down with timed actions, a text writer typing rich text with its sound, a live leaderboard
// of a dozen generated opponents and the player, a pooled coin fountain, riders on a looping spline
// with posts placed along it, a wave spline redrawn as it bends, and ping-pong patterns drawn with
// their lines. A second page shows the economy kit: a bank with its counter, two upgrades with
// buttons (one capped), offline earnings after a jump of the clock, experience, a score with its
// game-over panel, a cosmetics catalogue with the unlock popup, and a swipe area. It is not part of
// the game's flow. Start it with --scene kit.
public static class KitShowcaseScene
{
    public const string SceneName = "Kit";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        // Before anything reads or writes a saved value: the showcase's values stay out of the player's save.
        ShowcaseSettings.UseOwnStore("Kit");

        // The framework's start-up, so that the text writer's typing sound has an audio service.
        var bootstrap = FrameworkScene.Build();
        bootstrap.sceneObject.SetActive(true);

        ShowcaseStage.Build(42f, new Color(0.62f, 0.74f, 0.86f), new Vector3(0f, 3.6f, -13f), new Vector3(0f, 0.1f, 1.5f), new Vector3(50f, -30f, 0f));

        BuildServices();
        BuildLoopTrack();
        BuildWave();
        BuildPatterns();
        BuildFountain();
        var hudPage = KitShowcaseCanvas.Build();
        var economyPage = KitEconomyPage.Build();
        ShowcasePages.Wire(hudPage, economyPage);
        // Popups (offline earnings, cosmetic unlock) open on the economy page.
        bootstrap.m_coreUIInterface!.m_canvas = economyPage.GetComponent<Canvas>();
    }

    // The kit's bank, resources and experience services, started with amounts worth counting.
    private static void BuildServices()
    {
        var so = new SceneObject("Showcase experience");
        so.SetActive(false);
        var experience = so.AddComponent<Experience>();
        var table = new ExpData { name = "Showcase levels" };
        table.levelData = new ExpData.LevelData[30];
        for (int i = 0; i < table.levelData.Length; i++) table.levelData[i] = new ExpData.LevelData(100 + 50 * i, 10 * i);
        experience.m_xpData = table;
        experience.m_accumulativeXP = false;
        so.AddComponent<ExperienceManager>();
        so.SetActive(true);

        SimpleBank.Instance.OverrideMoney(250);
        ResourcesManager.Instance.OverrideValue(ShowcaseEconomyDriver.GEMS, 1_234_567);
        new SceneObject("Showcase economy").AddComponent<ShowcaseEconomyDriver>();
    }

    // A closed track in the ground plane: two riders run round it for ever, facing along it, and
    // posts stand along it at even steps.
    private static void BuildLoopTrack()
    {
        const float k = 0.5522847f; // handle length of the usual cubic approximation of a circle
        var centre = new Vector3(-1.5f, -0.9f, 2f);
        float rx = 1.5f, rz = 1.2f;
        var points = new List<Vector3>
        {
            centre + new Vector3(rx, 0, 0), centre + new Vector3(rx, 0, rz * k), centre + new Vector3(rx * k, 0, rz),
            centre + new Vector3(0, 0, rz), centre + new Vector3(-rx * k, 0, rz), centre + new Vector3(-rx, 0, rz * k),
            centre + new Vector3(-rx, 0, 0), centre + new Vector3(-rx, 0, -rz * k), centre + new Vector3(-rx * k, 0, -rz),
            centre + new Vector3(0, 0, -rz), centre + new Vector3(rx * k, 0, -rz), centre + new Vector3(rx, 0, -rz * k),
            centre + new Vector3(rx, 0, 0),
        };
        var spline = MakeSpline("Loop track", points, Spline.BezierControlPointMode.Mirrored, loop: true);

        var drawer = spline.sceneObject.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_lineMat = LineMaterial(new Color(1f, 0.85f, 0.3f));
        drawer.m_lineCurve = AnimationCurve.Constant(0f, 1f, 0.06f);

        var placerObj = new SceneObject("Track posts");
        placerObj.SetActive(false);
        var placer = placerObj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = 10f;
        placer.m_faceDirection = true;
        var post = Template.Create("Post");
        post.AddComponent<MeshFilter>().mesh = ShowcaseMeshes.Block;
        post.AddComponent<MeshRenderer>().sharedMaterial = Lit(new Color(0.45f, 0.32f, 0.25f), 0.1f);
        post.transform.localScale = new Vector3(0.12f, 0.35f, 0.12f);
        placer.m_objectToSpawn = post;
        placerObj.SetActive(true);

        for (int i = 0; i < 2; i++)
        {
            var rider = Shape(i == 0 ? "Red rider" : "Blue rider", ShowcaseMeshes.Block,
                Lit(i == 0 ? new Color(0.9f, 0.25f, 0.2f) : new Color(0.2f, 0.4f, 0.95f), 0.6f));
            rider.SetActive(false);
            rider.transform.localScale = new Vector3(0.35f, 0.3f, 0.8f);
            var run = rider.AddComponent<PatternMovement>();
            run.m_type = PatternMovement.TYPE.SPLINE;
            run.m_spline = spline;
            run.m_duration = 6f;
            run.m_loops = -1;
            run.m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            run.m_orientateToSplineDirection = true;
            run.m_playAtStart = true;
            run.m_timeOffset = i * 3f;
            rider.SetActive(true);
        }
    }

    // An open wave whose middle anchor bobs: its line is sampled again on every physics step.
    private static void BuildWave()
    {
        var points = new List<Vector3>
        {
            new(0.5f, -0.6f, 0.5f), new(1.0f, 0.4f, 0.5f), new(1.4f, 0.4f, 0.5f),
            new(1.85f, -0.2f, 0.5f),
            new(2.3f, -0.8f, 0.5f), new(2.7f, -0.8f, 0.5f), new(3.0f, 0.1f, 0.5f),
        };
        var spline = MakeSpline("Wave", points, Spline.BezierControlPointMode.Aligned, loop: false);
        var drawer = spline.sceneObject.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_updateInRealtime = true;
        drawer.m_accuracy = 60f;
        drawer.m_lineMat = LineMaterial(new Color(0.3f, 0.95f, 0.85f));
        drawer.m_lineCurve = AnimationCurve.Linear(0f, 0.03f, 1f, 0.12f);
        spline.sceneObject.AddComponent<ShowcaseWaveBender>().m_spline = spline;
    }

    // A ball that walks a three-step pattern back and forth, its moves drawn as lines, and a block
    // that turns and grows in a ping-pong of its own.
    private static void BuildPatterns()
    {
        var ball = Shape("Pattern ball", ShowcaseMeshes.Ball, Lit(new Color(0.95f, 0.6f, 0.15f), 0.8f));
        ball.SetActive(false);
        ball.transform.localScale = new Vector3(0.45f);
        var easeInOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        AddMove(ball, PatternMovement.TYPE.POSITION, 1.2f, new Vector3(0.7f, 2.3f, 1f), new Vector3(2.6f, 2.3f, 1f), easeInOut);
        AddMove(ball, PatternMovement.TYPE.DELAY, 0.4f, Vector3.Zero, Vector3.Zero, easeInOut);
        AddMove(ball, PatternMovement.TYPE.POSITION, 1f, new Vector3(2.6f, 2.3f, 1f), new Vector3(2.6f, 0.9f, 1f), easeInOut);
        ball.AddComponent<Pattern>().m_pingpong = true;
        var lines = ball.AddComponent<PatternDrawer>();
        lines.m_lineMat = LineMaterial(new Color(1f, 1f, 1f, 0.8f));
        lines.m_lineCurve = AnimationCurve.Constant(0f, 1f, 0.04f);
        ball.SetActive(true);

        var block = Shape("Pattern block", ShowcaseMeshes.Block, Lit(new Color(0.55f, 0.35f, 0.85f), 0.5f));
        block.SetActive(false);
        block.transform.localPosition = new Vector3(-2.1f, 1.9f, 1.5f);
        AddMove(block, PatternMovement.TYPE.ROTATION, 1.5f, Vector3.Zero, new Vector3(0f, 180f, 45f), easeInOut);
        AddMove(block, PatternMovement.TYPE.SCALE, 0.8f, new Vector3(0.6f), new Vector3(1.1f, 0.5f, 1.1f), easeInOut);
        var pattern = block.AddComponent<Pattern>();
        pattern.m_pingpong = true;
        pattern.m_speedMultiplier = 0.8f;
        block.SetActive(true);
    }

    private static void BuildFountain()
    {
        var coin = Template.Create("Coin");
        coin.AddComponent<MeshFilter>().mesh = ShowcaseMeshes.Coin;
        coin.AddComponent<MeshRenderer>().sharedMaterial = Lit(new Color(1f, 0.8f, 0.2f), 0.9f);
        var template = coin.AddComponent<ShowcaseCoin>();

        var so = new SceneObject("Coin fountain");
        so.SetActive(false);
        so.transform.position = new Vector3(0.2f, -1.5f, 3.5f);
        so.AddComponent<ShowcaseFountain>().m_template = template;
        so.SetActive(true);
    }

    private static void AddMove(SceneObject so, PatternMovement.TYPE type, float duration, Vector3 from, Vector3 to, AnimationCurve curve)
    {
        var m = so.AddComponent<PatternMovement>();
        m.m_type = type;
        m.m_duration = duration;
        m.m_initial = from;
        m.m_end = to;
        m.m_curve = curve;
    }

    private static Spline MakeSpline(string name, List<Vector3> points, Spline.BezierControlPointMode mode, bool loop)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var spline = so.AddComponent<Spline>();
        spline.m_points = points;
        spline.m_modes = new Spline.BezierControlPointMode[(points.Count - 1) / 3 + 1];
        Array.Fill(spline.m_modes, mode);
        spline.Loop = loop;
        so.SetActive(true);
        return spline;
    }

    private static Material Lit(Color color, float smoothness)
    {
        var m = new Material(ShaderKind.Lit) { color = color };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    private static Material LineMaterial(Color color) => new(ShaderKind.Unlit, "Showcase line") { color = color };

    private static SceneObject Shape(string name, Mesh mesh, Material material)
    {
        var so = new SceneObject(name);
        so.AddComponent<MeshFilter>().mesh = mesh;
        so.AddComponent<MeshRenderer>().sharedMaterial = material;
        return so;
    }
}
