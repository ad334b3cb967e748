/// <summary>
/// Ties the mouse pointer to the tool it steers: the tool follows the pointer at the offset taken
/// when the button went down (and stops at the edges of its reach while the pointer goes on), so
/// while a tool is held a soft ring marks the pointer and a faint line runs from it to the tool.
/// The system cursor stays as it is; nothing shows while no tool is held.
/// </summary>
public class ToolPointerMark : Behaviour
{
    public Image? m_ring;
    public Image? m_tether;
    private PlayerController? m_player;
    private Canvas? m_canvas;

    protected override void Start()
    {
        m_player = EngineObject.FindFirstObjectByType<PlayerController>();
        m_canvas = GetComponentInParent<Canvas>();
        Show(false);
    }

    protected override void LateUpdate()
    {
        var tool = m_player is not null && m_player.IsAlive ? m_player.SteeredTool : null;
        var camera = Camera.main;
        if (tool is null || camera is null || m_canvas is null || m_ring is null || m_tether is null)
        {
            Show(false);
            return;
        }
        float scale = m_canvas.scaleFactor > 0f ? m_canvas.scaleFactor : 1f;
        var pointer = Input.pointerPosition / scale;
        var onScreen = camera.WorldToScreenPoint(tool.position);
        if (onScreen.Z <= 0f)
        {
            Show(false);
            return;
        }
        var toolPoint = new Vector2(onScreen.X, onScreen.Y) / scale;
        m_ring.rectTransform!.anchoredPosition = pointer;
        var line = toolPoint - pointer;
        float length = line.Length();
        var tether = m_tether.rectTransform!;
        tether.anchoredPosition = (pointer + toolPoint) * 0.5f;
        tether.sizeDelta = new Vector2(length, tether.sizeDelta.Y);
        tether.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(line.Y, line.X) * 180f / MathF.PI);
        Show(true, tetherToo: length > m_ring.rectTransform.sizeDelta.X * 0.5f);
    }

    private void Show(bool shown, bool tetherToo = true)
    {
        if (m_ring is not null && m_ring.enabled != shown) m_ring.enabled = shown;
        bool line = shown && tetherToo;
        if (m_tether is not null && m_tether.enabled != line) m_tether.enabled = line;
    }
}
