namespace Chiselwork.Game.Content;

/// <summary>Earns and spends money, gathers gems and experience at a steady beat, so the counters have something to count.</summary>
internal sealed class ShowcaseEconomyDriver : Behaviour
{
    public float m_beat = 1.6f;
    internal ShowcaseBank m_bank = null!;
    internal ShowcaseResources m_resources = null!;
    internal ShowcaseExperience m_experience = null!;
    internal string m_gems = "gems";

    private float m_next;
    private int m_beats;

    protected override void Update()
    {
        m_next -= Time.deltaTime;
        if (m_next > 0f) return;
        m_next += m_beat;
        m_beats++;
        // Three earnings, then one big purchase: the coin counter counts up and down.
        if (m_beats % 4 == 0 && m_bank.Money > 300) m_bank.Add(-GameRandom.Range(200, (int)Math.Min(m_bank.Money, 900)));
        else m_bank.Add(GameRandom.Range(40, 400));
        m_resources.Add(m_gems, GameRandom.Range(1000, 250000));
        m_experience.Give(GameRandom.Range(15, 60));
    }
}
