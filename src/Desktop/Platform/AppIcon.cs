using Raylib_cs;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// The application's icon: a polished statue painted by the game's own code, at the sizes a
/// desktop asks for. The installed program carries the pictures beside its executable; a program
/// run from its build paints them when it starts.
/// </summary>
public static unsafe class AppIcon
{
    /// <summary>The sizes written beside the program and given to the window, largest first.</summary>
    public static readonly int[] Sizes = { 256, 48 };

    /// <summary>The file name of the icon at a size, as the published folder and the desktop entry's install use it.</summary>
    public static string FileName(int size) => $"chiselwork-{size}.png";

    /// <summary>The icon at a size as PNG bytes: the picture installed beside the program when it is there and sound, else painted now.</summary>
    public static byte[] Png(int size)
    {
        string installed = Path.Combine(AppContext.BaseDirectory, FileName(size));
        try
        {
            if (File.Exists(installed))
            {
                var bytes = File.ReadAllBytes(installed);
                if (bytes.Length > 8 && bytes[0] == 137 && bytes[1] == (byte)'P') return bytes;
                Log.Warning($"Icon '{installed}' is not a PNG picture; painting the icon instead");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Icon '{installed}' could not be read ({e.Message}); painting the icon instead");
        }
        return PngFile.Encode(StatuePortrait.Icon(size));
    }

    /// <summary>Paints every size into a folder (each file written whole or not at all); returns the paths written.</summary>
    public static List<string> WriteInto(string folder)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, FileName(size));
            if (ScreenCapture.WriteAtomically(path, PngFile.Encode(StatuePortrait.Icon(size)), "Icon")) written.Add(path);
        }
        return written;
    }

    private static Task<byte[][]>? s_painting;

    /// <summary>
    /// Gives the open window the icon: at once when the installed pictures are there, else once they
    /// are painted on a worker thread, so that a window opened from a build does not wait for them.
    /// </summary>
    public static void BeginForWindow()
    {
        s_painting = null;
        if (Sizes.All(size => File.Exists(Path.Combine(AppContext.BaseDirectory, FileName(size))))) SetOnWindow(Sizes.Select(Png).ToArray());
        else s_painting = Task.Run(() => Sizes.Select(Png).ToArray());
    }

    /// <summary>Called once a frame: sets the icon painted meanwhile, once.</summary>
    public static void UpdateWindow()
    {
        if (s_painting is not { IsCompleted: true } painting) return;
        s_painting = null;
        if (painting.IsCompletedSuccessfully) SetOnWindow(painting.Result);
        else Log.Warning($"The window's icon could not be painted: {painting.Exception?.GetBaseException().Message}");
    }

    // Every size to the window, so that the window system picks the one it shows.
    private static void SetOnWindow(byte[][] pngs)
    {
        var images = new Raylib_cs.Image[pngs.Length];
        int loaded = 0;
        try
        {
            foreach (var png in pngs)
            {
                var image = Raylib.LoadImageFromMemory(".png", png);
                if (image.Width <= 0) { Log.Warning("An icon picture could not be loaded for the window"); continue; }
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images[loaded++] = image;
            }
            if (loaded > 0)
                fixed (Raylib_cs.Image* first = images) Raylib.SetWindowIcons(first, loaded);
        }
        finally
        {
            for (int i = 0; i < loaded; i++) Raylib.UnloadImage(images[i]);
        }
    }
}
