namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>Opens the pitch editor, where the host has one (the desktop window): a runtime service the debug window calls.</summary>
public interface IPitchEditorLauncher
{
    /// <summary>Opens the editor on the scene <paramref name="scene"/> (the pitch being played), or on a new pitch when null.</summary>
    void OpenPitchEditor(string? scene);
}
