/*
 * Checks what happens to pitch files a player brings along, from text to running game.
 * PitchGuard.Problem judges a text alone and returns null when it is accepted; PlayerPitches
 * reads, lists, saves and imports files in a data folder; PlayerPitchSource lays those files over
 * the game's own content, so a GameRuntime can load them as scenes named "pitches/...". The tests
 * follow the same layers, and the small helpers at the end build or damage the JSON they feed in.
 * Both the guard and the source take their permitted templates from the fixture's palette.
 */
using System.Text;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Tests.LevelTools.Editing;

/// <summary>
/// A player's pitch is untrusted: a sound one plays from the data folder; a damaged or hostile
/// one (fuzzed, naming files or code, far too large) is refused with a clear reason, and the game
/// that tried it goes on.
/// </summary>
public sealed class PlayerPitchTests(EditorFixture fixture) : IClassFixture<EditorFixture>, IDisposable
{
    /// <summary>
    /// Xunit creates a new instance of the class for every test and every theory row, so each has a
    /// data folder of its own, which Dispose removes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kickabout-pitches-").FullName; // a game's data folder is there before anything is saved

    private IReadOnlySet<string> Templates => fixture.Palette.Templates();

    private string Sound => fixture.NewPitch().Text;

    public static TheoryData<string> HandKeptPitches() => PitchDocumentTests.HandKeptPitches();

    [Theory]
    [MemberData(nameof(HandKeptPitches))]
    public void EveryHandKeptPitch_PassesTheGuard(string path)
    {
        Assert.True(FolderContentSource.FindDefault().TryRead(path, out var text));

        Assert.Null(PitchGuard.Problem(text, Templates));
    }

    /// <summary>
    /// Each row pairs a text with a piece of the reason expected for it, so it matters which check
    /// answers first. The Coin row repeats about 60 characters 16,666 times, close to 1,000,000 in
    /// all: it breaks the object limit too, yet the size must be the reason given. The 1,000
    /// objects named P stay near 15 KB and so reach the object count.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        { Objects("""{"template": "Control"}"""), "places 'Control', which is not a part of the editor's palette" },
        { Objects("""{"template": "../scenes/MainScene"}"""), "places '../scenes/MainScene'" },
        { Objects("""{"name": "X", "components": [{"type": "GameManager"}]}"""), "has a 'GameManager' component" },
        { Objects("""{"name": "X", "components": [{"type": "MeshRenderer", "fields": {"material": {"texture": "/etc/passwd"}}}]}"""), "has a 'MeshRenderer' component" },
        { Objects("""{"template": "Hole", "overrides": [{"component": "Hole", "fields": {"rimMaterial": {"shader": "Lit", "texture": "../../../../home/x/.ssh/id_rsa"}}}]}"""), "the field 'rimMaterial' is set to something other than numbers" },
        { Objects("""{"template": "Ball", "overrides": [{"path": "KickSound", "component": "AudioSource", "fields": {"clip": "/dev/zero"}}]}"""), "the field 'clip'" },
        { Objects("""{"template": "Hole", "overrides": [{"component": "Hole", "fields": {"size": [1, [2]]}}]}"""), "the field 'size'" },
        { Objects("""{"name": "a/b"}"""), "holds a '/'" },
        { Objects($$"""{"name": "{{new string('x', 200)}}"}"""), "its name is 200 characters long" },
        { Objects(Nest(12)), "nests at most 8" },
        { Objects(string.Join(", ", Enumerable.Repeat("""{"name": "P"}""", 1000))), "it has 1,000 objects; a pitch has at most 400" },
        { Objects(string.Join(", ", Enumerable.Repeat("""{"template": "Coin", "name": "C", "position": [0, 0.6, 0]}""", 1_000_000 / 60))), "KB; a pitch is at most 256 KB" },
        { "{\"objects\": [", "it is not a pitch file: not valid JSON" },
        { "\"just a text\"", "it is not a pitch file" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostilePitch_IsRefused_SayingWhy(string text, string expected)
    {
        var problem = PitchGuard.Problem(text, Templates);

        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void FuzzedPitch_IsRefusedWithAReason_OrLoads_AndTheGameGoesOn()
    {
        // The fixed seed damages the file in the same 150 ways on each run, so a failure can be
        // repeated.
        var random = new GameRandom(25);
        var sound = Encoding.UTF8.GetBytes(FolderContentSource.FindDefault().TryRead("scenes/Pitch_8_3.json", out var t) ? t : "");
        var pitches = new PlayerPitches(_data);
        var source = new PlayerPitchSource(FolderContentSource.FindDefault(), pitches);
        source.Allow(Templates);
        using var runtime = new GameRuntime(GameTestHost.Options(source));
        Directory.CreateDirectory(pitches.Folder);
        int refused = 0, loaded = 0;
        for (int i = 0; i < 150; i++)
        {
            var bytes = Mutate(sound, random);
            File.WriteAllBytes(Path.Combine(pitches.Folder, "Fuzz.json"), bytes);
            // Every round writes to the same path, so the runtime must drop what it holds for it
            // or it could judge an earlier round's bytes.
            runtime.Content.Forget("scenes/pitches/Fuzz.json");
            try
            {
                runtime.Scenes.LoadNow("pitches/Fuzz");
                loaded++;
            }
            catch (ContentLoadException e)
            {
                // Only ContentLoadException counts as a refusal; any other exception escapes the
                // loop and fails the test.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
            }
        }

        // Keeps the test honest: if the damage became too mild, most files would load and nothing
        // would be shown about refusal.
        Assert.True(refused > 50, $"only {refused} of 150 damaged pitches refused");
        // The same runtime, after all those failed loads, must still play a sound pitch saved
        // under the same name.
        runtime.Content.Forget("scenes/pitches/Fuzz.json");
        pitches.Save("Fuzz", Sound);
        runtime.Scenes.LoadNow("pitches/Fuzz");
        Assert.NotNull(runtime.FindFirst<Player>());
    }

    [Fact]
    public void PitchInTheDataFolder_PlaysUnderItsSceneName_AndARefusedOneSaysWhyInTheLoadError()
    {
        var pitches = new PlayerPitches(_data);
        pitches.Save("My first", Sound);
        // Save does not refuse this text; the refusal is expected later, when the scene is loaded.
        pitches.Save("Sneaky", Objects("""{"template": "DebugWindow"}"""));
        var source = new PlayerPitchSource(FolderContentSource.FindDefault(), pitches);
        source.Allow(Templates);
        using var runtime = new GameRuntime(GameTestHost.Options(source));

        runtime.Scenes.LoadNow("pitches/My first");
        var refused = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("pitches/Sneaky"));

        // The refused load came second, so finding a player here shows that it left the earlier
        // scene standing.
        Assert.NotNull(runtime.FindFirst<Player>());
        Assert.Contains("Sneaky.json: this pitch cannot be played: 'DebugWindow' places 'DebugWindow'", refused.Message, StringComparison.Ordinal);
        Assert.False(runtime.Scenes.Exists("pitches/../../prefs"));
        // Player pitches can be loaded by name but stay out of the list of scene names.
        Assert.DoesNotContain(runtime.Content.SceneNames(), n => n.StartsWith("pitches/", StringComparison.Ordinal));
    }

    [Fact]
    public void HugeFile_IsRefusedByItsSize_WithoutBeingRead()
    {
        var pitches = new PlayerPitches(_data);
        Directory.CreateDirectory(pitches.Folder);
        // The using block closes the file before Read opens it. The L is needed, as 4 << 30
        // overflows to 0 in an int. 4,294,967,296 bytes divided by 1,024 give the 4,194,304 KB in
        // the message.
        using (var huge = File.Create(pitches.FileOf("Huge"))) huge.SetLength(4L << 30); // 4 GB, sparse: nothing is written

        var problem = pitches.Read("Huge", Templates, out var text);

        Assert.Equal("it is 4,194,304 KB; a pitch is at most 256 KB", problem);
        Assert.Empty(text);
    }

    [Fact]
    public void Listing_NamesEachPitch_WithWhatIsWrongWithTheBadOnes()
    {
        var pitches = new PlayerPitches(_data);
        pitches.Save("Good", Sound);
        Directory.CreateDirectory(pitches.Folder);
        File.WriteAllBytes(Path.Combine(pitches.Folder, "Binary.json"), [0xff, 0xfe, 0x00, 0x81]);
        File.WriteAllText(Path.Combine(pitches.Folder, "we;ird.json"), Sound);
        File.WriteAllText(Path.Combine(pitches.Folder, "notes.txt"), "not a pitch");

        var listed = pitches.List(Templates);

        // Bad pitches are listed with a problem instead of being left out, in name order, while
        // notes.txt is ignored for its extension. The third holds a sound text, so its problem can
        // only be its name.
        Assert.Equal(["Binary", "Good", "we;ird"], listed.Select(p => p.Name));
        Assert.Contains("not text", listed[0].Problem, StringComparison.Ordinal);
        Assert.Null(listed[1].Problem);
        Assert.Contains("rename it", listed[2].Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void SharedFile_IsImportedUnderAFreeSafeName_AndAHostileOneIsNot()
    {
        var pitches = new PlayerPitches(_data);
        var shared = Path.Combine(_data, "From a friend: round & round.json");
        Directory.CreateDirectory(_data);
        File.WriteAllText(shared, Sound);
        var hostile = Path.Combine(_data, "hostile.json");
        File.WriteAllText(hostile, Objects("""{"name": "X", "components": [{"type": "VellmarSdk"}]}"""));

        var first = pitches.Import(shared, Templates);
        var second = pitches.Import(shared, Templates);
        var refused = pitches.Import(hostile, Templates);

        // The ':' and the '&' each become '-', and the second import gets " (2)" instead of
        // overwriting the first.
        Assert.Equal("From a friend- round - round", first.Name);
        Assert.Equal("From a friend- round - round (2)", second.Name);
        Assert.Equal(Sound, File.ReadAllText(pitches.FileOf(second.Name!)));
        Assert.Null(refused.Name);
        Assert.Contains("'VellmarSdk' component", refused.Problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(pitches.Folder, "hostile.json")));
    }

    [Theory]
    [InlineData("My pitch", true)]
    [InlineData("Ünïcödé 门 (2)", true)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData(" lead", false)]
    [InlineData("", false)]
    [InlineData("nul\0", false)]
    public void PitchNames_StayInsideTheFolder(string name, bool safe) => Assert.Equal(safe, PlayerPitches.IsSafeName(name));

    /// <summary>
    /// With $$ only doubled braces interpolate, so the single ones stay literal JSON.
    /// </summary>
    private static string Objects(string objects) => $$"""{"objects": [{{objects}}]}""";

    /// <summary>
    /// Nest(2) gives N holding N holding Leaf, so Nest(12) is 13 objects deep, past the limit of 8.
    /// </summary>
    private static string Nest(int depth) => depth == 0 ? """{"name": "Leaf"}""" : $$"""{"name": "N", "children": [{{Nest(depth - 1)}}]}""";

    /// <summary>A few bytes of a sound file flipped, dropped, doubled or swapped for JSON's own characters.</summary>
    private static byte[] Mutate(byte[] sound, GameRandom random)
    {
        var bytes = new List<byte>(sound);
        // The upper bound is exclusive, as its use for indexes below requires, so a file gets one
        // to five edits.
        int edits = random.Range(1, 6);
        byte[] specials = "{}[]\":,0-e.\\".Select(c => (byte)c).ToArray();
        // Removals can empty a short list, and there would then be no index left to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Range(0, bytes.Count);
            switch (random.Range(0, 4))
            {
                case 0: bytes[at] = (byte)random.Range(0, 256); break;
                case 1: bytes.RemoveAt(at); break;
                case 2: bytes.Insert(at, specials[random.Range(0, specials.Length)]); break;
                // Doubles a stretch of up to 40 bytes in place; near the end it is shorter, so 5
                // bytes from the end only 5 are copied.
                default: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(40, bytes.Count - at))); break;
            }
        }
        return [.. bytes];
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
