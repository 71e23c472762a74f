using Raylib_cs;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// A request to keep the frame being drawn: as a PNG file, as pixels, or both. The renderer
/// completes it after the UI is drawn and before the frame is shown.
/// </summary>
public sealed class FrameCapture
{
    /// <param name="newFileOnly">write the PNG only as a new file, in a folder that is there: never over something (a planted link) already at its name</param>
    public FrameCapture(string? pngPath = null, bool keepPixels = false, bool newFileOnly = false)
    {
        PngPath = pngPath is null ? null : Path.GetFullPath(pngPath);
        KeepPixels = keepPixels;
        NewFileOnly = newFileOnly;
    }

    public bool NewFileOnly { get; }

    public string? PngPath { get; }

    public bool KeepPixels { get; }

    public bool IsDone { get; private set; }

    /// <summary>Why the PNG could not be written; null when it was (or none was asked for).</summary>
    public string? Error { get; private set; }

    public CapturedImage? Image { get; private set; }

    internal unsafe void Complete(Image image)
    {
        if (KeepPixels)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            Image = new CapturedImage(image.Width, image.Height, pixels);
        }
        if (PngPath is not null)
        {
            try
            {
                var folder = Path.GetDirectoryName(PngPath);
                if (!NewFileOnly && !string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (Encode(image) is not { } png) Error = $"could not write '{PngPath}': the image did not encode";
                else
                {
                    // Written by the game, not by the library, which would follow a link at the name.
                    using var file = NewFileOnly ? Engine.Persistence.DataFile.CreateNew(PngPath) : new FileStream(PngPath, FileMode.Create, FileAccess.Write);
                    file.Write(png);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error = $"could not write '{PngPath}': {Engine.Persistence.DataFile.Describe(e)}";
            }
        }
        IsDone = true;
    }

    private static unsafe byte[]? Encode(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
