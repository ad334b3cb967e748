namespace Chiselwork.Game.Content;

/// <summary>A unit cube broken into convex pieces by one fracture seed.</summary>
public sealed class FractureVariant(int seed, IReadOnlyList<FracturePiece> pieces)
{
    public readonly int m_seed = seed;
    public readonly IReadOnlyList<FracturePiece> m_pieces = pieces;
}
