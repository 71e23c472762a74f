using Kickabout.Engine.Core;
using Kickabout.Engine.UI;

namespace Kickabout.Game.Scripts.UI.Common;

/// <summary>
/// Tells the player, once, when their progress stops reaching the disk ("Progress cannot be
/// saved: prefs.json cannot be read: permission denied"): a banner over every screen that stays
/// for <see cref="showSeconds"/> and fades. Each new reason is told once; the same one never again.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    public UiText? txtMessage;
    public UiAlphaGroup? group;
    public float showSeconds = 6f;
    public float fadeSeconds = 0.6f;

    private string? _told;
    private float _left;

    /// <summary>The text on the banner now; empty while it is hidden.</summary>
    public string Shown => _left > 0 && txtMessage is not null ? txtMessage.Text : "";

    protected override void OnFirstFrame() => Hide();

    protected override void OnFrame()
    {
        var problem = Runtime.Prefs.SaveProblem;
        if (problem is not null && problem != _told)
        {
            _told = problem;
            _left = showSeconds;
            if (txtMessage is not null) txtMessage.Text = Prefix + problem + ".";
        }
        if (_left <= 0) return;
        _left -= Runtime.Time.UnscaledDeltaTime;
        if (group is not null) group.Alpha = Math.Clamp(_left / Math.Max(fadeSeconds, 0.01f), 0f, 1f);
        if (_left <= 0) Hide();
    }

    private void Hide()
    {
        _left = 0;
        if (group is not null) group.Alpha = 0f;
    }
}
