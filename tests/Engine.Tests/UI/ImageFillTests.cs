/*
 * Checks the outline a filled Image reports, and also generated sprites, sprite regions and image
 * cloning. The fill tests build an Image through Filled, let GetFillShape write the outline into a
 * stack buffer of Image.MaxFillPoints, and judge either its area, through Area, or where its
 * points lie. The shape runs from 0 to 1 across the rectangle with y upwards, so its area equals
 * the filled share. These tests need no canvas and no frame, because the shape is read straight
 * from the component.
 */
namespace Chiselwork.Engine.Tests.UI;

public class ImageFillTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host and disposes
    /// it afterwards.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private static Image Filled(Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var img = new SceneObject("img", null, ui: true).AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    // Area of the fan (shoelace over its outline, the centre included).
    private static float Area(Image img)
    {
        Span<Vector2> p = stackalloc Vector2[Image.MaxFillPoints];
        int n = img.GetFillShape(p);
        if (n == 0) return 0f;
        float a = 0f;
        for (int i = 0; i < n; i++)
        {
            var u = p[i];
            // The index wraps from the last point to the first, which closes the outline.
            var v = p[(i + 1) % n];
            a += u.X * v.Y - v.X * u.Y;
        }
        // The signed sum is twice the area, and its sign depends on the winding. A horizontal fill
        // of 0.25 has the corners (0,0), (0.25,0), (0.25,1) and (0,1): the sum is 0.5, the area
        // 0.25.
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a clamp made of
    /// comparisons alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_0_1(float set, float expected)
    {
        // The image starts full, so a result of 0 or 0.3 can only come from the assignment below.
        var img = Filled(Image.FillMethod.Horizontal, 0, 1f);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Theory]
    [InlineData("horizontal from the left", Image.FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData("vertical from the top", Image.FillMethod.Vertical, 1, 0.6f, 0.6f)]
    [InlineData("radial 360 half", Image.FillMethod.Radial360, 0, 0.5f, 0.5f)]
    [InlineData("radial 360 an eighth from the top", Image.FillMethod.Radial360, 2, 0.125f, 0.125f)]
    [InlineData("radial 360 full", Image.FillMethod.Radial360, 3, 1f, 1f)]
    [InlineData("radial 180 half", Image.FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData("radial 90 half", Image.FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData("empty", Image.FillMethod.Radial360, 0, 0f, 0f)]
    public void The_fill_shape_covers_the_filled_share_of_the_rectangle(string what, Image.FillMethod m, int origin, float amount, float area)
    {
        float got = Area(Filled(m, origin, amount));
        Assert.True(MathF.Abs(area - got) < 1e-3f, $"{what}: area {got}");
    }

    [Fact]
    public void A_horizontal_fill_from_the_right_keeps_the_right_part()
    {
        Span<Vector2> p = stackalloc Vector2[Image.MaxFillPoints];
        int n = Filled(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f).GetFillShape(p);
        // A quarter filled from the right spans x from 0.75 to 1; only the inner edge, which is
        // calculated, gets a rounding tolerance.
        for (int i = 0; i < n; i++) Assert.InRange(p[i].X, 0.75f - 1e-5f, 1f);
    }

    [Fact]
    public void A_clockwise_radial_fill_from_the_bottom_starts_towards_the_left()
    {
        Span<Vector2> p = stackalloc Vector2[Image.MaxFillPoints];
        int n = Filled(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 0.25f).GetFillShape(p);
        // A quarter clockwise from straight down ends pointing left: everything is in the lower-left quarter.
        for (int i = 0; i < n; i++) Assert.True(p[i].X <= 0.5f + 1e-4f && p[i].Y <= 0.5f + 1e-4f, $"{p[i]}");
    }

    [Fact]
    public void Generated_sprites_are_shared_and_shaped()
    {
        Assert.Same(Sprite.Circle(), Sprite.Circle());
        var circle = Sprite.Circle();
        Assert.Equal(0f, circle.texture.GetPixel(0, 0).a);
        Assert.Equal(1f, circle.texture.GetPixel(64, 64).a);
        var rounded = Sprite.RoundedRectangle(12);
        // The border equals the corner radius on all four sides. That is why x = 13 below is
        // already on the straight edge, just past the 12 pixels of the corner.
        Assert.Equal(new Vector4(12, 12, 12, 12), rounded.border);
        Assert.Equal(0f, rounded.texture.GetPixel(0, 0).a);      // corner cut away
        Assert.Equal(1f, rounded.texture.GetPixel(13, 0).a);     // straight edge
        var star = Sprite.Star(5);
        Assert.Equal(1f, star.texture.GetPixel(64, 120).a);      // the top point
        Assert.Equal(0f, star.texture.GetPixel(64, 6).a);        // between the two lower points
        Assert.Equal(5, star.starPoints);
    }

    [Fact]
    public void A_sprite_region_outside_its_texture_is_clipped_and_reported()
    {
        var tex = new Texture2D(64, 32, "atlas");
        var inside = Sprite.Create(tex, new Rect(16, 0, 16, 16), new Vector2(0.5f, 0.5f));
        // The region is divided by the texture size: 16/64 = 0.25 for x and width, 0/32 = 0 for y
        // and 16/32 = 0.5 for height.
        Assert.Equal(new Rect(0.25f, 0f, 0.25f, 0.5f), inside.uvRect);
        Assert.Equal(0, Log.ErrorCount);
        // This region would reach x = 80 and y = 48 on a 64 by 32 texture, so only 16 by 16 pixels
        // remain and one error is logged.
        var outside = Sprite.Create(tex, new Rect(48, 16, 32, 32), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Rect(48, 16, 16, 16), outside.rect);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Image_clones_keep_their_sprite_shared_and_fill_copied()
    {
        var template = Template.Create("T", ui: true);
        var img = template.AddComponent<Image>();
        img.sprite = Sprite.Star();
        img.fillAmount = 0.4f;
        var copy = EngineObject.Instantiate(template)!.GetComponent<Image>()!;
        Assert.Same(img.sprite, copy.sprite);
        Assert.Equal(0.4f, copy.fillAmount);
    }
}
