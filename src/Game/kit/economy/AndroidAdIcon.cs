namespace ZVGameplay
{
    /// <summary>Marks an advert icon; it has no behaviour of its own.</summary>
    public class AndroidAdIcon : Behaviour { }
}
