using Raylib_cs;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// A request to keep the frame being drawn: as a PNG file, as pixels, or both. The renderer
/// completes it after the UI is drawn and before the frame is shown.
/// </summary>
public sealed class FrameCapture
{
    public FrameCapture(string? pngPath = null, bool keepPixels = false)
    {
        PngPath = pngPath is null ? null : Path.GetFullPath(pngPath);
        KeepPixels = keepPixels;
    }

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
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                if (!Raylib.ExportImage(image, PngPath)) Error = $"could not write '{PngPath}'";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Error = $"could not write '{PngPath}': {e.Message}";
            }
        }
        IsDone = true;
    }
}
