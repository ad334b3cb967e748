/*
 * Gives each page a button that hides its own page and shows the other, and starts with the second
 * hidden.
 */
namespace Chiselwork.Game.Content;

/// <summary>Switches the kit showcase between its two pages with a tab button on each.</summary>
internal static class ShowcasePages
{
    public static void Wire(SceneObject first, SceneObject second)
    {
        Tab(first, "Economy kit >", 640f, () => { first.SetActive(false); second.SetActive(true); });
        Tab(second, "< HUD kit", 570f, () => { second.SetActive(false); first.SetActive(true); });
        second.SetActive(false);
    }

    private static void Tab(SceneObject page, string caption, float height, Action onPress)
    {
        var button = PopupTemplates.ButtonWithLabel(page.transform, "Page tab", caption, Vector2.Zero, new Vector2(420f, 96f));
        // The centre lies 230 from the right edge, leaving 20 units free; at height 640 the button
        // clears the leaderboard, which ends at 570.
        UiBuilder.Place(button.sceneObject.rectTransform!, new Vector2(1f, 0f), new Vector2(-230f, height), new Vector2(420f, 96f));
        button.onClick.AddListener(onPress);
    }
}
