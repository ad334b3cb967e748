namespace Chiselwork.Game.Content;

/// <summary>
/// Where the gallery's statues stand on the screen: a grid of equal cards, as large as the window
/// allows, between a band for the title at the top and one for the buttons at the bottom. The
/// number of columns is the one that gives the largest cards; a last row that is not full is centred.
/// </summary>
public static class GalleryLayout
{
    /// <summary>Width over height of a card: a statue on its podium is a little taller than wide.</summary>
    public const float CARD_ASPECT = 0.8f;
    /// <summary>Canvas units kept for the title and the count above the grid.</summary>
    public const float TOP_BAND = 300f;
    /// <summary>Canvas units kept below the grid.</summary>
    public const float BOTTOM_BAND = 60f;
    /// <summary>Canvas units between cards and around the grid.</summary>
    public const float GAP = 24f;

    /// <summary>
    /// The cards for <paramref name="count"/> statues in a window of the given pixels, at the UI's
    /// scale (pixels per canvas unit); rectangles in pixels from the bottom left, in reading order.
    /// </summary>
    public static Rect[] Cards(int count, float width, float height, float uiScale)
    {
        var cards = new Rect[Math.Max(0, count)];
        if (count <= 0 || width <= 0f || height <= 0f) return cards;
        float gap = GAP * uiScale;
        var area = new Rect(gap, BOTTOM_BAND * uiScale, width - 2f * gap, height - (TOP_BAND + BOTTOM_BAND) * uiScale);
        // A window too short for the bands still shows its statues: the grid takes the middle half.
        if (area.height < height * 0.5f) area = new Rect(gap, height * 0.25f, width - 2f * gap, height * 0.5f);

        int bestColumns = 1;
        float bestHeight = 0f;
        for (int columns = 1; columns <= count; columns++)
        {
            int rows = (count + columns - 1) / columns;
            float cardHeight = CardHeight(area, columns, rows, gap);
            // Ties go to fewer columns; more only when the cards really grow.
            if (cardHeight > bestHeight * 1.001f) { bestHeight = cardHeight; bestColumns = columns; }
        }
        int bestRows = (count + bestColumns - 1) / bestColumns;
        float h = bestHeight, w = h * CARD_ASPECT;
        float gridHeight = bestRows * h + (bestRows - 1) * gap;
        float top = area.y + (area.height + gridHeight) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            int row = i / bestColumns, column = i % bestColumns;
            int inRow = Math.Min(bestColumns, count - row * bestColumns);
            float rowWidth = inRow * w + (inRow - 1) * gap;
            float left = area.x + (area.width - rowWidth) * 0.5f;
            cards[i] = new Rect(left + column * (w + gap), top - (row + 1) * h - row * gap, w, h);
        }
        return cards;
    }

    private static float CardHeight(Rect area, int columns, int rows, float gap)
    {
        float w = (area.width - (columns - 1) * gap) / columns;
        float h = (area.height - (rows - 1) * gap) / rows;
        return MathF.Max(0f, MathF.Min(h, w / CARD_ASPECT));
    }
}
