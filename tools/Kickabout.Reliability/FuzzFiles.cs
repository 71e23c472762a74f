/*
 * Lists what a fuzz run covers, pairing each printed name with a factory for the target that feeds
 * damaged bytes to the game. The fuzz command walks the list from top to bottom and hands each
 * factory to FuzzCampaign, which makes the targets on its worker threads.
 */
namespace Kickabout.Reliability;

/// <summary>Every file the game reads, under the name its figures are printed with, and what reads it.</summary>
public static class FuzzFiles
{
    /// <summary>
    /// The entries hold factories and not targets, because each worker needs a target of its own
    /// and a fresh one after a hang. The name is also what --only matches, whole and
    /// case-sensitive, as in "prefs,scene.Pitch_3_2", and it becomes part of each figure's key, so
    /// it should stay unique and unchanged if figures are to be compared between runs.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<IFuzzTarget> NewTarget)> All =
    [
        ("prefs", () => new PrefsTarget()),
        ("debugRecord", () => new DebugRecordTarget()),
        ("scene.Pitch_3_2", () => new ContentTarget("scenes/Pitch_3_2.json", ContentReader.Scene)),
        ("scene.Pitch_4_2", () => new ContentTarget("scenes/Pitch_4_2.json", ContentReader.Scene)),
        ("template.Defender", () => new ContentTarget("templates/Defender.json", ContentReader.Scene, "Demo_Defenders")),
        // The parts every pitch is made of: the field, a world, a hole and a sliding wall.
        ("template.Field", () => new ContentTarget("templates/Field.json", ContentReader.Scene, "Pitch_2_1")),
        ("template.World_Tower", () => new ContentTarget("templates/World_Tower.json", ContentReader.Scene, "Pitch_3_3")),
        ("template.Hole", () => new ContentTarget("templates/Hole.json", ContentReader.Scene, "Pitch_2_1")),
        ("template.MovingBlock_Brick", () => new ContentTarget("templates/MovingBlock_Brick.json", ContentReader.Scene, "Pitch_3_3")),
        ("template.Car_Van", () => new ContentTarget("templates/Car_Van.json", ContentReader.Scene, "Demo_Lanes")),
        ("levelSet.LevelSet_1", () => new ContentTarget("config/levels/LevelSet_1.json", ContentReader.MainScene, frames: 10)),
        ("config.LevelsDatabase", () => new ContentTarget("config/levels/LevelsDatabase.json", ContentReader.MainScene, frames: 10)),
        ("config.physics", () => new ContentTarget("config/physics.json", ContentReader.MainScene, frames: 20)),
        ("config.InputConfig", () => new ContentTarget("config/InputConfig.json", ContentReader.Scene, "Pitch_1_2", frames: 20)),
        ("config.GameSettings", () => new ContentTarget("config/GameSettings.json", ContentReader.PrivacyLink, frames: 2)),
    ];
}
