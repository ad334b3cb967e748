namespace ZVGameplay
{
    /// <summary>Marks the video-reward buttons of an earnings popup; it has no behaviour of its own.</summary>
    public class VideoEarningsButtons : Behaviour { }
}
