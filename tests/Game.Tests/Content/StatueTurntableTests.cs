using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

public class StatueTurntableTests
{
    [Fact]
    public void The_statue_stands_still_until_the_level_is_complete_then_turns()
    {
        using var host = TestHost.Create();
        var models = new SceneObject("Models");
        models.AddComponent<StatueTurntable>();
        var statue = new SceneObject("Statue", models.transform);
        var collider = statue.AddComponent<BoxCollider>();
        host.RunSeconds(1f);
        Assert.Equal(Quaternion.Identity, models.transform.localRotation);
        Assert.True(collider.enabled);

        GameplayEvents.SendLevelCompleteEvent();
        // A finished statue is touched by nothing: the physics does not carry its collider round.
        Assert.False(collider.enabled);
        host.RunSeconds(3f);
        float turned = VectorMath.Angle(Vector3.UnitZ, models.transform.forward);
        Assert.InRange(turned, 30f, 180f);
        // It turns about the podium's axis only.
        Assert.Equal(0f, models.transform.forward.Y, 4);
    }
}
