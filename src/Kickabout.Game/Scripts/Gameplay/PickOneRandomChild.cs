using System.Globalization;
using Kickabout.Engine.Core;
using Kickabout.Engine.Persistence;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// Shows one child of its object and hides the others: the first child while the levels are
/// played for the first time, afterwards a random one. A random pick is remembered under the
/// object's name until the player moves on to another sub-level, so retries show the same variant.
/// </summary>
public sealed class PickOneRandomChild : Behaviour
{
    /// <summary>Holds every pick of the current sub-level as "Name:index" entries joined by ";".</summary>
    public const string RandomChildKey = "PORC.PickOneRandomChild";

    protected override void OnCreated()
    {
        int idx = GetPickedChildIdx();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(i == idx);
    }

    /// <summary>Forgets every remembered pick; called when the player advances to another sub-level.</summary>
    public static void CleanSavedRandomIdx()
    {
        var runtime = GameRuntime.Current ?? throw new InvalidOperationException("No game is running on this thread.");
        CleanSavedRandomIdx(runtime.Prefs);
    }

    internal static void CleanSavedRandomIdx(PreferenceStore prefs) => prefs.DeleteKey(RandomChildKey);

    public int GetPickedChildIdx()
    {
        var session = GameManager.Instance;
        if (session is not null && session.IsFirstLevelLoop) return 0;
        int count = Transform.ChildCount;
        int idx = GetSavedRandomIdx();
        if (idx < 0 || idx >= count)
        {
            idx = GenerateRandomIdx(count);
            SaveRandomIdx(idx);
        }
        return idx;
    }

    /// <summary>The index remembered for this object's name (the first entry with exactly that name), or -1.</summary>
    public int GetSavedRandomIdx()
    {
        var text = Runtime.Prefs.GetString(RandomChildKey, "");
        var name = SceneObject.Name;
        if (!text.Contains(name, StringComparison.Ordinal)) return -1;
        foreach (var entry in text.Split(';'))
        {
            var parts = entry.Split(':');
            if (parts[0] != name) continue;
            if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx)) return idx;
            // The game never writes such an entry; treat it as no pick so a fresh one is drawn.
            Runtime.Log.Warning($"Stored pick \"{entry}\" of '{name}' under '{RandomChildKey}' has no index; drawing a new one.");
            return -1;
        }
        return -1;
    }

    /// <summary>Appends an entry for this object's name; an older entry of the same name stays first.</summary>
    public void SaveRandomIdx(int idx)
    {
        var prefs = Runtime.Prefs;
        var text = prefs.GetString(RandomChildKey, "");
        var name = SceneObject.Name;
        prefs.SetString(RandomChildKey, text.Length == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}", name, idx)
            : string.Format(CultureInfo.InvariantCulture, "{0};{1}:{2}", text, name, idx));
    }

    public int GenerateRandomIdx(int count) => Runtime.Random.Range(0, count);
}
