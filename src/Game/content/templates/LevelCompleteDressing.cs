namespace Chiselwork.Game.Content;

/// <summary>
/// What the level-complete screen adds to its plain layout: a ribbon behind the title, so that it
/// reads on every backdrop, and the stars landing one by one.
/// </summary>
internal static class LevelCompleteDressing
{
    private static readonly Color TITLE_SHADOW = new(0.3f, 0.12f, 0.04f, 0.75f);

    /// <summary>Dresses a level-complete screen under construction; its title is the child "Title", its stars "Star1" to "Star3".</summary>
    public static void Build(Transform screen)
    {
        var title = screen.Find("Title");
        if (title?.sceneObject.GetComponent<Text>() is { } label)
        {
            var rt = label.rectTransform!;
            var ribbon = UiBuilder.Rect(screen, "TitleRibbon", rt.anchorMin, Vector2.Zero, new Vector2(rt.sizeDelta.X - 40f, rt.sizeDelta.Y + 10f));
            UiStyle.ChunkyButton(ribbon, UiStyle.ACCENT, 48f).raycastTarget = false;
            ribbon.sceneObject.GetComponent<Image>()!.raycastTarget = false;
            // Behind the title and its shadow.
            var shadow = screen.Find("TitleShadow");
            ribbon.transform.SetSiblingIndex((shadow ?? title).GetSiblingIndex());
            if (shadow?.sceneObject.GetComponent<Text>() is { } shadowText) shadowText.color = TITLE_SHADOW;
        }

        var stars = new List<RectTransform>();
        var images = new List<Image>();
        for (int i = 1; i <= 3; i++)
        {
            if (screen.Find("Star" + i) is not { } star || star.sceneObject.GetComponent<Image>() is not { } image) continue;
            stars.Add(star.sceneObject.rectTransform!);
            images.Add(image);
        }
        var landing = screen.sceneObject.AddComponent<StarLanding>();
        landing.m_stars = stars.ToArray();
        landing.m_images = images.ToArray();
    }
}
