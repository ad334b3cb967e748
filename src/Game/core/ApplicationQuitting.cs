namespace ZVCore.Utils;

/// <summary>Holder of one singleton type's quitting flag.</summary>
public class ApplicationQuitting
{
    public bool quitting;
}
