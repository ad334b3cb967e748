using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>Bobs the middle anchor of a spline up and down, dragging its handles with it.</summary>
internal sealed class ShowcaseWaveBender : Behaviour
{
    public float m_height = 0.6f;
    public float m_period = 3f;
    internal Spline m_spline = null!;

    private int m_anchor;
    private Vector3 m_rest;

    protected override void Start()
    {
        m_anchor = m_spline.CurveCount / 2 * 3;
        m_rest = m_spline.GetControlPoint(m_anchor);
    }

    protected override void Update()
    {
        float phase = Time.time / m_period * MathF.PI * 2f;
        m_spline.SetControlPoint(m_anchor, m_rest + new Vector3(0f, MathF.Sin(phase) * m_height, 0f));
    }
}
