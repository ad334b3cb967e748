namespace Chiselwork.Desktop.Scenes;

/// <summary>Sweeps a filled image round once every few seconds.</summary>
public sealed class TimerSweep : Behaviour
{
    public Image? target;
    public float period = 4f;

    protected override void Update()
    {
        if (target is not null) target.fillAmount = 1f - Time.time % period / period * 0.999f;
    }
}
