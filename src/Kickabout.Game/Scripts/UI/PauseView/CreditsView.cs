using System.Text;
using Kickabout.Engine.Core;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Config;

namespace Kickabout.Game.Scripts.UI.PauseView;

/// <summary>The credits panel of the pause menu: every library and asset the game ships with, and its licence (from the credits list).</summary>
public sealed class CreditsView : Behaviour
{
    /// <summary>The list shown; the content's "Credits" when not set.</summary>
    public CreditsList? credits;

    public UiText? txtCode;
    public UiText? txtAssets;
    public UiText? txtFooter;

    protected override void OnCreated()
    {
        credits ??= Runtime.Content.GetAsset<CreditsList>(CreditsList.FileName);
        if (txtCode is not null) txtCode.Text = Lines(credits.code);
        if (txtAssets is not null) txtAssets.Text = Lines(credits.assets);
        if (txtFooter is not null) txtFooter.Text = credits.footer;
    }

    /// <summary>One line per entry: "Jitter2 (physics): MIT".</summary>
    public static string Lines(IReadOnlyList<CreditEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var sb = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            var e = entries[i];
            sb.Append(e.name);
            if (e.role.Length > 0) sb.Append(" (").Append(e.role).Append(')');
            sb.Append(": ").Append(e.licence);
        }
        return sb.ToString();
    }
}
