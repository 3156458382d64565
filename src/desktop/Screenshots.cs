using Raylib_cs;

namespace Desktop;

public static class Screenshots
{
    public static string TimestampedName(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss}.png";

    /// <summary>Writes the render texture as a PNG, creating the folder if needed.</summary>
    public static void Save(RenderTexture2D target, string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image); // render textures are stored upside down
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot '{full}'");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
