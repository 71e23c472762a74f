/*
 * Round-trips pitch files through PitchDocument.Parse and ToText and holds the result against the
 * source, first as JSON values, then as text. HandKeptPitches lists the scenes folder at run time,
 * so a new Pitch_ file there is tested without a change here. The other tests cover input that
 * must be refused with a reason, and characters that must survive writing.
 */
using System.Text.Json.Nodes;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Tests.LevelTools.Editing;

/// <summary>A pitch read into the editor and written out again is the file it was.</summary>
public sealed class PitchDocumentTests
{
    /// <summary>Pitches whose hand layout breaks a line where the writer keeps it (the same objects, laid out a little differently).</summary>
    private static readonly string[] LaidOutByHand = ["scenes/Pitch_6_2.json", "scenes/Pitch_7_2.json"];

    public static TheoryData<string> HandKeptPitches()
    {
        var data = new TheoryData<string>();
        var content = FolderContentSource.FindDefault();
        foreach (var path in content.List("scenes", ".json"))
            if (Path.GetFileName(path).StartsWith("Pitch_", StringComparison.Ordinal)) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(HandKeptPitches))]
    public void HandKeptPitch_IsWrittenBackAsItWas(string path)
    {
        Assert.True(FolderContentSource.FindDefault().TryRead(path, out var text));

        var written = PitchDocument.Parse(text).ToText();

        // Values are compared before layout, so a lost or altered value shows up even for the
        // files in LaidOutByHand, which skip the text comparison below.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text), JsonNode.Parse(written)), $"{path} changed:\n{written}");
        if (!LaidOutByHand.Contains(path)) Assert.Equal(text.ReplaceLineEndings("\n"), written);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "a pitch is a JSON object")]
    [InlineData("""{"objects": 3}""", "\"objects\" is an array")]
    [InlineData("""{"objects": [], "level": 2}""", "unknown key 'level'")]
    [InlineData("""{"objects": [7]}""", "objects[0] is not an object")]
    [InlineData("""{"comment": 5, "objects": []}""", "the \"comment\" is a text")]
    [InlineData("""{"objects": [{"name": "A", "name": "B"}]}""", "gives the same key twice")]
    [InlineData("{\"comment\": \"\\ud800\", \"objects\": []}", "not valid Unicode")]
    public void NotAPitch_IsRefused_SayingWhy(string text, string expected)
    {
        // ToText runs inside the recorded call too, so a refusal counts whether it comes while
        // reading or only while writing.
        var error = Record.Exception(() => PitchDocument.Parse(text).ToText());

        Assert.NotNull(error);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Texts_KeepEveryCharacter_AndEscapeOnlyWhatJsonNeeds()
    {
        // In this raw literal \" and \n are JSON escapes, which Parse turns into a quote and a
        // line feed; the writer has to escape those two again.
        var document = PitchDocument.Parse("""{"comment": "Über \"die\" Brücke\n→ 门 😀", "objects": []}""");

        var written = document.ToText();

        Assert.Contains("\"Über \\\"die\\\" Brücke\\n→ 门 😀\"", written, StringComparison.Ordinal);
        Assert.Equal(document.Comment, PitchDocument.Parse(written).Comment);
    }
}
