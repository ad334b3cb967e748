/*
 * Throws coins at a fixed interval and moves them by hand, without the physics engine. Awake fills
 * the pool from m_template, which must therefore be set before the object wakes. Update takes a
 * coin out, resets it and lists it in m_flying, then moves every listed coin and returns those
 * past their lifetime.
 */
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>A pooled spawner: throws coins up from its spot and takes each back into the pool when it has fallen.</summary>
internal sealed class ShowcaseFountain : Behaviour
{
    public float m_interval = 0.2f;
    public float m_lifetime = 1.3f;
    internal ShowcaseCoin m_template = null!;
    internal Pool m_pool = null!;

    private readonly List<ShowcaseCoin> m_flying = new();
    private float m_next;

    /// <summary>Copies made so far (idle ones included), for the showcase's own checks.</summary>
    public int MadeCount { get; private set; }

    protected override void Awake()
    {
        m_pool = new Pool(true, m_template, 4, transform);
        MadeCount = 4;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_next -= dt;
        if (m_next <= 0f)
        {
            // Adding the interval, not assigning it, carries a late frame's overshoot into the
            // next wait.
            m_next += m_interval;
            int idle = m_pool.IdleCount;
            var coin = m_pool.GetElement<ShowcaseCoin>(transform, false);
            if (coin is not null)
            {
                // An empty pool before the call means this coin is a new copy.
                if (idle == 0) MadeCount++;
                coin.transform.localPosition = Vector3.Zero;
                coin.m_velocity = new Vector3(GameRandom.Range(-1.2f, 1.2f), GameRandom.Range(5f, 6.5f), GameRandom.Range(-0.6f, 0.6f));
                coin.m_age = 0f;
                m_flying.Add(coin);
            }
        }
        // Runs backwards so that RemoveAt does not make the loop skip a coin.
        for (int i = m_flying.Count - 1; i >= 0; i--)
        {
            var coin = m_flying[i];
            coin.m_age += dt;
            coin.m_velocity.Y -= 9.81f * dt;
            coin.transform.localPosition += coin.m_velocity * dt;
            coin.transform.Rotate(new Vector3(0f, 360f * dt, 0f));
            if (coin.m_age < m_lifetime) continue;
            m_flying.RemoveAt(i);
            m_pool.ReturnElement(coin);
        }
    }
}
