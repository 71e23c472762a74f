using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Summary;

/// <summary>Counts the run's failures by their reason, for the run summary. Call <see cref="Watch"/> once per frame.</summary>
public sealed class FailTally
{
    private readonly int[] _counts = new int[Enum.GetValues<FailReason>().Length];
    private readonly Action<FailReason> _onFailed;
    private GameManager? _session;

    public FailTally() => _onFailed = reason => _counts[(int)reason]++;

    /// <summary>Follows the session of the game (it appears once the main scene has loaded).</summary>
    public void Watch(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        var session = GameManager.Instance;
        if (ReferenceEquals(session, _session)) return;
        if (_session is not null) _session.Failed -= _onFailed;
        _session = session;
        if (session is not null) session.Failed += _onFailed;
    }

    public int Count(FailReason reason) => _counts[(int)reason];

    /// <summary>The counts under their keys ("out", "hole", "tackled", "saved", "car"), every reason listed.</summary>
    public IReadOnlyDictionary<string, int> ByKey()
    {
        var counts = new Dictionary<string, int>();
        foreach (var reason in FailReasons.All) counts[FailReasons.Key(reason)] = Count(reason);
        return counts;
    }
}
