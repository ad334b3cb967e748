namespace Chiselwork.Desktop.Scenes;

/// <summary>Turns a target slowly about the vertical axis, so that highlights move over it.</summary>
public sealed class Spinner : Behaviour
{
    public Transform? target;
    public float degreesPerSecond = 40f;

    protected override void Update()
    {
        if (target is null) return;
        target.rotation = Rotation.Euler(0f, degreesPerSecond * Time.deltaTime, 0f) * target.rotation;
    }
}
