/*
 * Tests two small UI parts on hand-built objects: a spinner that counts pending requests, and a
 * graphic that takes pointer hits without drawing. The spinner reacts inside each call, so its
 * test runs no frames, while the raycast test runs one first to have the canvas laid out.
 */
using Chiselwork.Engine;
using ZVCore.UI;

namespace Chiselwork.Game.Tests.CoreUI;

public class LoadingSpinnerTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_spinner_shows_while_requests_are_pending_and_hides_itself_at_creation()
    {
        var dots = new SceneObject("Dots");
        var so = new SceneObject("Spinner");
        var spinner = so.AddComponent<LoadingSpinnerWidget>();
        // Adding the component is enough to switch its object off, before any frame.
        Assert.False(so.activeSelf);
        // The null entry checks that an empty slot in the list is skipped.
        spinner.m_turnOnObjects = new SceneObject?[] { dots, null };

        spinner.AddRequest();
        spinner.AddRequest();
        Assert.True(so.activeSelf && dots.activeSelf);
        spinner.RemoveRequest();
        // One of the two requests is still open, so the count is 1 and the spinner stays.
        Assert.True(so.activeSelf);
        spinner.RemoveRequest();
        spinner.RemoveRequest(); // one too many: the count stays at 0
        Assert.False(so.activeSelf || dots.activeSelf);
        Assert.Equal(0, spinner.m_numPendingRequests);
        spinner.AddRequest();
        spinner.Clear();
        Assert.Equal(0, spinner.m_numPendingRequests);
        Assert.False(so.activeSelf);
    }

    [Fact]
    public void A_non_drawing_graphic_catches_the_pointer_and_draws_nothing()
    {
        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>();
        var zone = new SceneObject("Zone", canvasObject.transform, ui: true);
        zone.rectTransform!.Stretch();
        var graphic = zone.AddComponent<NonDrawingGraphic>();
        m_host.Frame();
        Assert.False(graphic.drawsContent);
        // The zone is stretched over the canvas, so the point (10, 10) lies inside it.
        Assert.Same(graphic, EventSystem.Current.RaycastTop(new System.Numerics.Vector2(10, 10)));
    }
}
