/*
 * Checks how C# texts and maps become the zero-ended UTF-8 bytes handed to the library. Some tests
 * call StringToAnsi and Map2AnsiString directly and compare bytes. Others send values through real
 * operations and read the library's event log, which shows what arrived on the native side. Only
 * the second kind needs an SdkSession.
 */
using Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

namespace Kickabout.Game.Tests.Sdk;

[Collection(NativeSdkCollection.Name)]
public class NativeValueTests
{
    /// <summary>
    /// The values have gaps, so writing a member's name or its position (0, 1) in place of its
    /// integer would fail the test.
    /// </summary>
    public enum Prop
    {
        Hint = 3,
        Magnet = 7,
    }

    // Not attribute data: an unpaired surrogate does not survive being stored in an attribute.
    public static TheoryData<string, byte[]> NativeTexts => new()
    {
        { "\u00e9", [0xC3, 0xA9, 0x00] },
        { "", [0x00] },
        { "a\0b", [0x61, 0x00, 0x62, 0x00] },
        { "\ud800", [0xEF, 0xBF, 0xBD, 0x00] },
        { "x\udc00y", [0x78, 0xEF, 0xBF, 0xBD, 0x79, 0x00] },
    };

    /// <summary>
    /// An unpaired surrogate has no UTF-8 form, so it becomes U+FFFD, the bytes EF BF BD. A zero
    /// inside the text is kept: "a\0b" gives 61 00 62, then the closing 00.
    /// </summary>
    [Theory]
    [MemberData(nameof(NativeTexts))]
    public void StringToAnsi_GivesUtf8AndOneZeroByte(string text, byte[] expected)
    {
        Assert.Equal(expected, VellmarSdk.StringToAnsi(text));
    }

    [Fact]
    public void Map2AnsiString_JoinsEntriesInOrder_WithoutEscaping()
    {
        Assert.Equal("3:1,7:2\0"u8.ToArray(), VellmarSdk.Map2AnsiString(new Dictionary<int, int> { [3] = 1, [7] = 2 }));
        Assert.Equal("-5:0\0"u8.ToArray(), VellmarSdk.Map2AnsiString(new Dictionary<int, int> { [-5] = 0 }));
        Assert.Equal("a:x,y\0"u8.ToArray(), VellmarSdk.Map2AnsiString(new Dictionary<string, string> { ["a"] = "x,y" }));
        // An empty map still gives a valid native text: just the closing zero byte.
        Assert.Equal(new byte[] { 0 }, VellmarSdk.Map2AnsiString(new Dictionary<int, int>()));
    }

    [Fact]
    public void Map2AnsiString_WritesEnumerationMembersAsTheirIntegers()
    {
        // Keys and values are both converted: Hint (3) with Quit (2) gives "3:2", and Magnet (7)
        // with Win (1) gives "7:1".
        var map = new Dictionary<Prop, VellmarSdk.ReplayState> { [Prop.Hint] = VellmarSdk.ReplayState.Quit, [Prop.Magnet] = VellmarSdk.ReplayState.Win };
        Assert.Equal("3:2,7:1\0"u8.ToArray(), VellmarSdk.Map2AnsiString(map));
    }

    [Fact]
    public void Map2AnsiString_Fails_WhenATextValueIsMissing()
    {
        var map = new Dictionary<string, string?> { ["a"] = "1", ["b"] = null };
        var e = Assert.Throws<ArgumentException>(() => VellmarSdk.Map2AnsiString(map));
        // The message names the key whose value is null, which tells the caller which entry to
        // correct.
        Assert.Contains("'b'", e.Message);
    }

    public static TheoryData<string, string, string> TextsAsTheLibrarySeesThem => new()
    {
        // text given, what the library reads (decoded from its JSON log), the UTF-8 bytes in the log
        { "\u00e9", "\u00e9", "C3A9" },
        { "", "", "" },
        { "ab\0cd", "ab", "6162" },
        { "\ud800", "\ufffd", "EFBFBD" },
    };

    /// <summary>
    /// "ab\0cd" arrives as "ab": the conversion keeps all its bytes, but native code stops reading
    /// at the first zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(TextsAsTheLibrarySeesThem))]
    public void TextArgument_ReachesTheLibrary_AsItsNativeText(string text, string seen, string bytesHex)
    {
        using var session = new SdkSession();

        VellmarSdk.DbgInfo(text);

        Assert.Equal([seen], session.TextArgsOf("vmDbgInfo"));
        // Decoding turns invalid bytes into U+FFFD as well, so the check above cannot tell whether
        // the library received EF BF BD or something malformed. The raw bytes can.
        var line = session.RawLog();
        var expected = Convert.FromHexString("2261726773223A5B22" + bytesHex + "225D"); // "args":["...."]
        Assert.True(line.AsSpan().IndexOf(expected) >= 0, "the log holds the text's bytes unchanged");
    }

    [Fact]
    public void MapArguments_ReachTheLibrary_AsMapTexts()
    {
        using var session = new SdkSession();

        VellmarSdk.UpdateCustomIntDicMap(new Dictionary<int, int> { [-5] = 0 });
        VellmarSdk.OnTarnANACustomEvent("evt", new Dictionary<string, string> { ["a"] = "x,y", ["k:1"] = "v" });
        // An empty map is sent as an empty text in its usual place, so the arguments after it keep
        // their positions.
        VellmarSdk.UpdatePropNum(1, 2, 3, 4, new Dictionary<int, int>(), 5, 6);

        Assert.Equal("""["-5:0"]""", session.ArgsOf("vmUpdateCustomIntDicMap"));
        Assert.Equal("""["evt","a:x,y,k:1:v"]""", session.ArgsOf("vmOnTarnANACustomEvent"));
        Assert.Equal("""[1,2,3,4,"",5,6]""", session.ArgsOf("vmUpdatePropNum"));
    }
}
