/*
 * Feeds deliberately damaged and mismatched files to two checks and expects a stated problem, not
 * an exception. The font tests copy a shipped font into memory, cut it or overwrite bytes in its
 * table directory, and hand it to FontTables.Problem, which returns null for a whole font and
 * something else for a damaged one. The manifest test builds a small content folder of its own and
 * reads through ContentManifest, where a refused file comes back as null with a reason.
 */
using System.Security.Cryptography;
using Kickabout.Desktop.Platform;
using Kickabout.Desktop.Rendering.Text;
using Kickabout.Engine.Content;

namespace Kickabout.Desktop.Tests;

/// <summary>Fonts, images and sounds reach the native libraries only when they are whole: a damaged file is treated as missing.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(FolderContentSource.FindDefault().Root, "fonts");
    private readonly string _content = Directory.CreateTempSubdirectory("kickabout-content-").FullName;

    [Theory]
    [InlineData("Lato-Bold.ttf")]
    [InlineData("KickaboutCJKSubset-Bold.otf")]
    public void TheShippedFonts_HoldTogether(string font) => Assert.Null(FontTables.Problem(File.ReadAllBytes(Path.Combine(Fonts, font))));

    [Theory]
    [InlineData(300_000)] // the cuts that crashed the rasteriser: its tables point past the end
    [InlineData(400_000)]
    [InlineData(500_000)]
    [InlineData(683_000)]
    [InlineData(9_000)]
    [InlineData(11)]
    public void ACutFont_IsFoundDamaged_BeforeTheRasteriserReadsIt(int length)
    {
        // The slice throws if the font is shorter than the cut, so Lato-Bold.ttf must stay at
        // least 683,000 bytes long. The cut of 11 ends inside the 12-byte header itself.
        var font = File.ReadAllBytes(Path.Combine(Fonts, "Lato-Bold.ttf"))[..length];

        Assert.NotNull(FontTables.Problem(font));
    }

    [Theory]
    [InlineData("a table's offset past the end")]
    [InlineData("a glyph location past the glyph table")]
    [InlineData("more tables than the file holds")]
    public void AFontWithOffsetsThatPointOutside_IsFoundDamaged(string damage)
    {
        var font = File.ReadAllBytes(Path.Combine(Fonts, "Lato-Bold.ttf"));
        // The table count is big-endian in bytes 4 and 5. The records follow from byte 12, 16
        // bytes each: tag, checksum, offset, length.
        int tables = font[4] << 8 | font[5];
        switch (damage)
        {
            // Byte 20 starts the first record's offset; four bytes of 0x7F make it 2,139,062,143.
            case "a table's offset past the end": Array.Fill<byte>(font, 0x7F, 12 + 8, 4); break;
            // Setting the high byte makes the count at least 65,280, whose records alone would
            // take over a million bytes.
            case "more tables than the file holds": font[4] = 0xFF; break;
            default:
                for (int i = 0; i < tables; i++)
                {
                    if (font.AsSpan(12 + 16 * i, 4).SequenceEqual("loca"u8))
                    {
                        // The record's offset counts from the start of the file, so it serves
                        // directly as an index into the array.
                        int at = font[12 + 16 * i + 8] << 24 | font[12 + 16 * i + 9] << 16 | font[12 + 16 * i + 10] << 8 | font[12 + 16 * i + 11];
                        Array.Fill<byte>(font, 0xFF, at + 8, 4); // the third glyph's location
                    }
                }
                break;
        }

        Assert.NotNull(FontTables.Problem(font));
    }

    [Fact]
    public void AFileThatDoesNotMatchTheManifest_IsTreatedAsMissing_AndOthersAreRead()
    {
        Directory.CreateDirectory(Path.Combine(_content, "sounds"));
        File.WriteAllBytes(Path.Combine(_content, "sounds", "kick.wav"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_content, "sounds", "cheer.wav"), [4, 5, 6]);
        File.WriteAllBytes(Path.Combine(_content, "sounds", "new.wav"), [7]);
        // Each line is a lowercase SHA-256, two spaces and a path with forward slashes. The hash
        // for cheer.wav is of other bytes, and new.wav is left out on purpose.
        File.WriteAllLines(Path.Combine(_content, ContentManifest.FileName),
        [
            $"{Convert.ToHexStringLower(SHA256.HashData((byte[])[1, 2, 3]))}  sounds/kick.wav",
            $"{Convert.ToHexStringLower(SHA256.HashData((byte[])[9, 9, 9]))}  sounds/cheer.wav",
        ]);
        var manifest = ContentManifest.For(_content);

        Assert.True(manifest.IsPresent);
        Assert.Equal([1, 2, 3], manifest.Read("sounds/kick.wav", 100, out _));
        Assert.Null(manifest.Read("sounds/cheer.wav", 100, out var damaged));
        Assert.Contains("does not match the release's manifest", damaged);
        Assert.Equal([7], manifest.Read("sounds/new.wav", 100, out _)); // a file the release did not list is not checked
        Assert.Null(manifest.Read("../outside.wav", 100, out var outside));
        Assert.Contains("outside", outside);
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}
