namespace ZVCore.Utils;

/// <summary>The common base of the framework's and the game's components.</summary>
public class BaseBehaviour : Behaviour
{
    /// <summary>Keys of the web image requests this component started (made on first use).</summary>
    protected List<string>? m_imageRequests;

    /// <summary>Remembers a web image request so that it is cancelled when this component goes.</summary>
    protected void AddImageRequest(string requestKey)
    {
        (m_imageRequests ??= new List<string>()).Add(requestKey);
    }

    /// <summary>Cancels every web image request this component started and forgets them.</summary>
    public void CancelRequests()
    {
        if (m_imageRequests is null || m_imageRequests.Count == 0) return;
        // No image loader runs in this game, so there is nothing in flight to cancel.
        m_imageRequests.Clear();
    }

    protected override void OnDestroy()
    {
        CancelRequests();
    }
}
