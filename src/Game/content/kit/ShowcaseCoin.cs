namespace Chiselwork.Game.Content;

/// <summary>A coin thrown by the showcase's fountain: where it flies and how long it has flown.</summary>
internal sealed class ShowcaseCoin : Component
{
    public Vector3 m_velocity;
    public float m_age;
}
