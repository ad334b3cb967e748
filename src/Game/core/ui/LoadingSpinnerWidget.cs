/*
 * Counts pending requests and switches the listed objects, then its own scene object, to match.
 * Each AddRequest needs one RemoveRequest to end it, while Clear drops them all at once.
 */
using ZVCore.Utils;

namespace ZVCore.UI;

/// <summary>A spinner shown while requests are pending: shown by the first request, hidden when the last one ends.</summary>
public class LoadingSpinnerWidget : BaseBehaviour
{
    public SceneObject?[] m_turnOnObjects = Array.Empty<SceneObject?>();
    public int m_numPendingRequests;

    protected override void Awake() => ActivateSpinner(false);

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests <= 0)
        {
            // A removal with nothing pending gives -1; without this reset, the next request would
            // only bring the count to 0.
            m_numPendingRequests = 0;
            ActivateSpinner(false);
        }
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void ActivateSpinner(bool activate)
    {
        if (m_turnOnObjects is not null)
            foreach (var so in m_turnOnObjects)
                if (Exists(so)) so!.SetActive(activate);
        sceneObject.SetActive(activate);
    }
}
