using Raylib_cs;

namespace Tessel.Rendering;

/// <summary>Reads image files (PNG and the like) into RGBA pixels, top row first; needs no window.</summary>
public static unsafe class ImageFile
{
    /// <summary>The pixels of an image file, or null when it cannot be read.</summary>
    public static Color32[]? ReadRgba(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            width = img.Width; height = img.Height;
            var colors = Raylib.LoadImageColors(img);
            try
            {
                var px = new Color32[width * height];
                for (int i = 0; i < px.Length; i++) px[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                return px;
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(img); }
    }
}
