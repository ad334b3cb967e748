namespace ZVGameplay;

/// <summary>An editing aid that sizes a box collider to its renderer; it does nothing while the game runs.</summary>
public class MatchBoxCollider : Behaviour
{
}
