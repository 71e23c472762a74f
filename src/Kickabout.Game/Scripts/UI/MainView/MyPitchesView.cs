using System.Numerics;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Scripts.UI.MainView;

/// <summary>
/// The main screen's list of the player's own pitches (the data folder's <c>pitches/</c>): one
/// row each, by name; a row plays its pitch at once, outside the levels, and a damaged pitch's
/// row says why it cannot be played. Where the host has a pitch editor, Make one opens it.
/// </summary>
public sealed class MyPitchesView : Behaviour
{
    /// <summary>Rows shown at most; the folder may hold more.</summary>
    public const int MaxRows = 7;

    private const float RowPitch = 128f;

    public Transform? transRows;
    public ObjectTemplate? rowTemplate;
    public UiText? txtInfo;
    public UiButton? btnBack;
    public UiButton? btnMake;

    private readonly List<SceneObject> _rows = new();

    /// <summary>The pitches the list showed last, with their problems.</summary>
    [NotAuthored] public List<PlayerPitch> Pitches = new();

    protected override void OnCreated()
    {
        btnBack?.OnClick.AddListener(Close);
        btnMake?.OnClick.AddListener(OnClickBtnMake);
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Reads the folder again and lays out a row per pitch.</summary>
    public void Refresh()
    {
        foreach (var row in _rows) row.Destroy();
        _rows.Clear();
        Pitches = new List<PlayerPitch>();
        btnMake?.SceneObject.SetActive(Runtime.GetService<IPitchEditorLauncher>() is not null);
        if (Runtime.DataFolder is not { } data)
        {
            SetInfo("This game keeps nothing on disk, so it has no pitches of your own.");
            return;
        }
        var pitches = new PlayerPitches(data);
        IReadOnlySet<string> templates;
        try
        {
            templates = Runtime.Content.GetAsset<PitchPalette>(PitchPalette.AssetNameDefault).Templates();
        }
        catch (ContentLoadException e)
        {
            SetInfo("Your pitches cannot be read: the editor's palette does not load.");
            Runtime.Log.Error($"My pitches: {e.Message}");
            return;
        }
        Pitches = pitches.List(templates);
        if (Pitches.Count == 0)
        {
            SetInfo($"None yet. Make one in the pitch editor, or put a pitch file into {pitches.Folder}.");
            return;
        }
        SetInfo(Pitches.Count > MaxRows ? $"{MaxRows} of {Pitches.Count}, by name, from {pitches.Folder}" : $"From {pitches.Folder}");
        if (rowTemplate is null || transRows is null) return;
        for (int i = 0; i < Math.Min(Pitches.Count, MaxRows); i++)
        {
            var pitch = Pitches[i];
            var row = rowTemplate.Instantiate(Runtime, transRows);
            row.Name = $"Row ({i})";
            if (row.GetComponent<UiRect>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.SetSize(new Vector2(820, 108));
                rect.AnchorOffset = new Vector2(0, -i * RowPitch);
            }
            if (row.Transform.Find("Label")?.SceneObject.GetComponent<UiText>() is { } label)
            {
                label.Text = pitch.Problem is null ? pitch.Name : $"{pitch.Name}: cannot be played";
                label.FontSize = 46;
            }
            if (row.GetComponent<UiButton>() is { } button)
            {
                button.Interactable = pitch.Problem is null;
                button.OnClick.AddListener(() => Play(pitch));
            }
            _rows.Add(row);
        }
    }

    /// <summary>Plays the pitch at once; leaving it comes back to the current level's main screen.</summary>
    public void Play(PlayerPitch pitch)
    {
        if (pitch.Problem is { } problem)
        {
            SetInfo($"{pitch.Name} cannot be played: {problem}");
            return;
        }
        Close();
        GameManager.Instance?.PlayOutsideLevels(pitch.SceneName, pitch.Name.ToUpperInvariant(), playAtOnce: true);
    }

    public void OnClickBtnMake()
    {
        Close();
        Runtime.GetService<IPitchEditorLauncher>()?.OpenPitchEditor(null);
    }

    private void SetInfo(string text)
    {
        if (txtInfo is not null) txtInfo.Text = text;
    }
}
