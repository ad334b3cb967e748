/// <summary>Which tool the player holds: the chisel, or the polishing rag.</summary>
public enum PlayerControllerStage
{
    CHISELING = 0,
    POLISHING = 1,
}
