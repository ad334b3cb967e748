using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>Earns and spends money, gathers gems and experience at a steady beat, so the counters have something to count.</summary>
internal sealed class ShowcaseEconomyDriver : Behaviour
{
    public const string GEMS = "showcase_gems";

    public float m_beat = 1.6f;

    private float m_next;
    private int m_beats;

    protected override void Update()
    {
        m_next -= Time.deltaTime;
        if (m_next > 0f) return;
        m_next += m_beat;
        m_beats++;
        var bank = SimpleBank.Instance;
        // Three earnings, then one big purchase: the coin counter counts up and down.
        if (m_beats % 4 == 0 && bank.Money > 300) bank.Purchase(GameRandom.Range(200, (int)Math.Min(bank.Money, 900)));
        else bank.AddMoney(GameRandom.Range(40, 400));
        ResourcesManager.Instance.Add(GEMS, GameRandom.Range(1000, 250000));
        ExperienceManager.Instance.GiveXP(GameRandom.Range(15, 60));
    }
}
