namespace ZVGameplay;

/// <summary>What the score display reads of the score service, and the commit it asks for on a game-over screen.</summary>
public interface IScoreSource
{
    int Score { get; }
    int BestScore { get; }
    int BestSessionScore { get; }
    /// <summary>Folds the current score into both records and resets it to 0.</summary>
    void UpdateScores();
    /// <summary>Raised with the new score.</summary>
    event Action<int> ScoreChanged;
    /// <summary>Raised after the placement changed and the records were read again.</summary>
    event Action PlacementChanged;
}
