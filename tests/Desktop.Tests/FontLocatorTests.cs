/*
 * Checks how FontLocator.Find picks a font family from a list of root folders. Each test builds a
 * throwaway folder tree of dummy files and looks at the family and style paths returned. Nothing
 * here depends on the fonts installed on the machine.
 */
using Chiselwork.Desktop.UI;

namespace Chiselwork.Desktop.Tests;

public class FontLocatorTests
{
    private static string Fixture(params string[] files)
    {
        string root = TestFolders.Fresh();
        foreach (var f in files)
        {
            string path = Path.Combine(root, f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One byte is no real font, so a file can be found only by its name and place, not by
            // its contents.
            File.WriteAllBytes(path, [0]);
        }
        return root;
    }

    [Fact]
    public void DejaVu_is_preferred_and_its_styles_are_found_in_subfolders()
    {
        // Noto is present as well, so DejaVu has to win by preference. No italic file is made, and
        // that style must come back null.
        string root = Fixture("truetype/noto/NotoSans-Regular.ttf", "truetype/dejavu/DejaVuSans.ttf", "truetype/dejavu/DejaVuSans-Bold.ttf");
        var found = FontLocator.Find([root])!;
        Assert.Equal("DejaVu Sans", found.Family);
        Assert.EndsWith("dejavu/DejaVuSans.ttf", found.Regular);
        Assert.EndsWith("dejavu/DejaVuSans-Bold.ttf", found.Bold);
        Assert.Null(found.Italic);
    }

    [Theory]
    [InlineData("Noto when DejaVu is missing", "NotoSans-Regular.ttf", "Noto Sans")]
    [InlineData("Liberation last", "LiberationSans-Regular.ttf", "Liberation Sans")]
    public void The_next_family_is_taken_when_the_first_is_missing(string why, string file, string family)
    {
        // The tree also holds a bold DejaVu file with no regular one: a family lacking its regular
        // style is passed over for the next.
        var found = FontLocator.Find([Fixture("a/" + file, "b/DejaVuSans-Bold.ttf")]);
        Assert.True(found?.Family == family, why);
    }

    [Fact]
    public void Without_any_known_font_there_is_none_and_missing_folders_are_no_error()
    {
        Assert.Null(FontLocator.Find([Fixture("x/Other.ttf"), "/no/such/folder"]));
    }
}
