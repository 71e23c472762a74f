using Kickabout.Engine.Hosting;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Tests.LevelTools.Editing;

/// <summary>The game's content, palette and templates for the editor's tests: read once per test class.</summary>
public sealed class EditorFixture : IDisposable
{
    private readonly HeadlessHost _host = GameTestHost.Create();

    public EditorFixture()
    {
        Palette = _host.Runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault);
        Catalog = new TemplateCatalog(_host.Runtime.Content);
    }

    public PitchPalette Palette { get; }

    public TemplateCatalog Catalog { get; }

    public PitchEditor NewPitch(int world = 0) => new(PitchEditor.NewDocument(Palette, world), Palette, Catalog);

    public PitchEditor Open(string text) => new(PitchDocument.Parse(text), Palette, Catalog);

    public PalettePart Part(string label) => Palette.parts.Find(p => p.label == label) ?? throw new ArgumentException($"no palette part '{label}'");

    /// <summary>Every problem the lint finds in the pitch as the editor would save it.</summary>
    public List<string> Lint(PitchEditor editor) =>
        PitchLintRun.Check(_host.Runtime.Content.Source, _host.Runtime.Content.Types, editor.Text, "edited");

    public void Dispose() => _host.Dispose();
}
