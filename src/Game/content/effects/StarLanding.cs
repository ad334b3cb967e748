using Chiselwork.Game.Content;
using ZVCore;

namespace Chiselwork.Game.Content;

/// <summary>
/// The level-complete screen's stars: hidden at first, then one by one they drop in from large,
/// spin into place with a little bounce, and land with a chime a step higher than the one before.
/// </summary>
public class StarLanding : Behaviour
{
    public const float FIRST_LANDING = 0.45f;
    public const float BETWEEN_LANDINGS = 0.32f;
    private const float DROP_SECONDS = 0.28f;

    public RectTransform[] m_stars = Array.Empty<RectTransform>();
    public Image[] m_images = Array.Empty<Image>();

    private float m_time;
    private int m_landed;

    /// <summary>How many stars have landed so far.</summary>
    public int Landed => m_landed;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (m_landed >= m_stars.Length && m_time > LandingTime(m_stars.Length - 1) + 0.5f) return;
        m_time += Time.unscaledDeltaTime;
        while (m_landed < m_stars.Length && m_time >= LandingTime(m_landed))
        {
            // The facade's one-shot call expects its audio service; without one the star lands silently.
            Orvanta.Instance.Audio?.PlayOneShotSFX(AudioContent.StarLand(m_landed), 1f, ProjectAudioChannels.CHANNEL_MAIN, 1f);
            m_landed++;
        }
        Apply();
    }

    private static float LandingTime(int star) => FIRST_LANDING + BETWEEN_LANDINGS * star;

    private void Apply()
    {
        for (int i = 0; i < m_stars.Length; i++)
        {
            // Negative before the star's drop starts, 0 at its start, 1 as it lands, past 1 as it settles.
            float k = (m_time - LandingTime(i) + DROP_SECONDS) / DROP_SECONDS;
            float scale, angle, alpha;
            if (k <= 0f) { scale = 0f; angle = 0f; alpha = 0f; }
            else if (k < 1f) { float e = k * k; scale = 2.4f - 1.4f * e; angle = -90f * (1f - e); alpha = MathF.Min(1f, k * 2f); }
            else
            {
                // A damped bounce after the landing.
                float t = (k - 1f) * DROP_SECONDS;
                scale = 1f - 0.18f * MathF.Exp(-t * 9f) * MathF.Cos(t * 30f);
                angle = 0f; alpha = 1f;
            }
            m_stars[i].localScale = new Vector3(scale, scale, 1f);
            m_stars[i].localRotation = Rotation.Euler(0f, 0f, angle);
            if (i < m_images.Length) m_images[i].color = m_images[i].color.WithAlpha(alpha);
        }
    }
}
