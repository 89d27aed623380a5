using Raylib_cs;

namespace Tessel.Rendering;

/// <summary>Reads image files (PNG and the like) into RGBA pixels, top row first; needs no window.</summary>
public static unsafe class ImageFile
{
    // Raylib reports every file it reads or writes otherwise.
    static ImageFile() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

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

    /// <summary>Writes RGBA pixels (top row first) as a PNG; false when the file could not be written.</summary>
    public static bool WriteRgba(string path, Color32[] pixels, int width, int height)
    {
        if (pixels.Length < width * height || width <= 0 || height <= 0) return false;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        fixed (Color32* px = pixels)
        {
            var img = new Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, full);
        }
    }

    /// <summary>
    /// Writes the images side by side, <paramref name="columns"/> to a row, each scaled to
    /// <paramref name="cellWidth"/> pixels wide (keeping the first one's proportions), on a dark
    /// background with a small gap; images that cannot be read stay empty cells. Needs no window.
    /// Returns false when nothing could be read or the file could not be written.
    /// </summary>
    public static bool SaveSheet(IReadOnlyList<string> images, int columns, int cellWidth, string output)
    {
        if (images.Count == 0 || columns <= 0 || cellWidth <= 0) return false;
        int cellHeight = 0;
        foreach (var path in images)
        {
            if (!File.Exists(path)) continue;
            var probe = Raylib.LoadImage(path);
            if (probe.Data != null && probe.Width > 0) cellHeight = (int)MathF.Round(cellWidth * (float)probe.Height / probe.Width);
            Raylib.UnloadImage(probe);
            if (cellHeight > 0) break;
        }
        if (cellHeight <= 0) return false;
        const int gap = 6;
        int rows = (images.Count + columns - 1) / columns;
        int width = columns * cellWidth + (columns + 1) * gap, height = rows * cellHeight + (rows + 1) * gap;
        var sheet = Raylib.GenImageColor(width, height, new Raylib_cs.Color(30, 32, 40, 255));
        try
        {
            for (int i = 0; i < images.Count; i++)
            {
                if (!File.Exists(images[i])) continue;
                var img = Raylib.LoadImage(images[i]);
                if (img.Data == null || img.Width <= 0) { Raylib.UnloadImage(img); continue; }
                Raylib.ImageResize(ref img, cellWidth, cellHeight);
                var dest = new Rectangle(gap + (i % columns) * (cellWidth + gap), gap + (i / columns) * (cellHeight + gap), cellWidth, cellHeight);
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, cellWidth, cellHeight), dest, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib.UnloadImage(img);
            }
            var full = Path.GetFullPath(output);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(sheet, full);
        }
        finally { Raylib.UnloadImage(sheet); }
    }
}
