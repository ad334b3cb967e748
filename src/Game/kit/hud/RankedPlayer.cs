namespace ZVGameplay;

/// <summary>A participant of the ranking: a name, its points and whether it is the device's own player.</summary>
public class RankedPlayer : Behaviour
{
    public int m_points;
    public string m_name = "";
    public bool m_isLocalPlayer;

    public string Name => m_name;
    public int Points => m_points;
    public bool IsLocalPlayer => m_isLocalPlayer;

    protected override void Awake() => Ranking.RegisterElement(this);

    protected override void OnDestroy() => Ranking.DeregisterElement(this);

    /// <summary>Sets the name and the flag and clears the points, without telling the ranking.</summary>
    public void Init(string name, bool isLocalPlayer)
    {
        m_name = name ?? "";
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    /// <summary>Renames the participant without telling the ranking.</summary>
    public void ChangeName(string _name) => m_name = _name ?? "";

    public string GetName() => m_name;

    /// <summary>Adds points; the ranking re-sorts after this frame's updates.</summary>
    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    /// <summary>Sets the points; the ranking re-sorts after this frame's updates.</summary>
    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    /// <summary>Clears the points without telling the ranking.</summary>
    public void Reset() => m_points = 0;
}
