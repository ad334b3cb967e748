using System.Threading;

namespace Chiselwork.Game.Content;

/// <summary>The pictures of the hints: a pointing hand in a glove and the ring its fingertip leaves.</summary>
internal static class HintArt
{
    private static readonly Lazy<PixelImage> s_hand = new(DrawHand, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_ring = new(DrawRing, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A white-gloved hand pointing up and to the left; its fingertip is at <see cref="HAND_TIP"/>.</summary>
    public static PixelImage Hand => s_hand.Value;

    /// <summary>A soft ring, the touch under the fingertip.</summary>
    public static PixelImage Ring => s_ring.Value;

    /// <summary>Where the fingertip is on the hand picture, as a fraction of its size from the bottom left.</summary>
    public static readonly Vector2 HAND_TIP = new(0.3f, 0.93f);

    private static PixelImage DrawHand()
    {
        var img = new PixelImage("HintHand", 128, 128);
        var ink = UiStyle.INK;
        var glove = Color.white;
        var shade = Color.FromHex("#E4DCD2");
        var cuff = UiStyle.ACCENT;
        // Each part twice: the dark outline a few pixels wider, then its fill.
        float Finger(Vector2 p, float grow) => Shape2D.Capsule(p, new Vector2(40, 66), new Vector2(39, 112), 11 + grow, 10 + grow);
        float Palm(Vector2 p, float grow) => Shape2D.RoundBox(p, new Vector2(62, 50), new Vector2(27 + grow, 25 + grow), 13 + grow, -8);
        float Knuckles(Vector2 p, float grow) => MathF.Min(Shape2D.Circle(p, new Vector2(60, 72), 11 + grow),
            MathF.Min(Shape2D.Circle(p, new Vector2(78, 69), 11 + grow), Shape2D.Circle(p, new Vector2(93, 61), 10 + grow)));
        float Thumb(Vector2 p, float grow) => Shape2D.Capsule(p, new Vector2(42, 44), new Vector2(24, 62), 10 + grow, 8 + grow);
        float Cuff(Vector2 p, float grow) => Shape2D.RoundBox(p, new Vector2(72, 20), new Vector2(24 + grow, 11 + grow), 5, -8);
        const float OUTLINE = 4f;
        img.Paint(p => Cuff(p, OUTLINE), ink);
        img.Paint(p => Cuff(p, 0f), cuff);
        img.Paint(p => MathF.Min(MathF.Min(Finger(p, OUTLINE), Palm(p, OUTLINE)), MathF.Min(Knuckles(p, OUTLINE), Thumb(p, OUTLINE))), ink);
        img.Paint(p => MathF.Min(MathF.Min(Finger(p, 0f), Palm(p, 0f)), MathF.Min(Knuckles(p, 0f), Thumb(p, 0f))), glove);
        // Creases between the folded fingers and a shadow down the palm's side give it form.
        img.Paint(p => Shape2D.Capsule(p, new Vector2(69, 62), new Vector2(69, 76), 1.6f, 1.6f), shade);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(86, 58), new Vector2(86, 70), 1.6f, 1.6f), shade);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(82, 30), new Vector2(88, 50), 4f, 3f), shade);
        return img;
    }

    private static PixelImage DrawRing()
    {
        var img = new PixelImage("HintRing", 64, 64);
        img.Paint(p => MathF.Abs(Shape2D.Circle(p, new Vector2(32, 32), 24)) - 4f, Color.white);
        img.Paint(p => Shape2D.Circle(p, new Vector2(32, 32), 14), Color.white.WithAlpha(0.45f));
        return img;
    }
}
