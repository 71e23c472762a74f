namespace Kickabout.Game.Tests;

/// <summary>
/// A stand-in for the "Control" session template: a controller with a follow camera and a
/// joystick, no levels and no screens, so a ball finds what it needs and nothing reloads.
/// </summary>
internal static class BareSession
{
    public const string Control = """
        { "name": "Control", "components": [ { "type": "GameManager", "fields": {
            "joystick": { "ref": "Control/Canvas/Stick" }, "cameraFollow": { "ref": "Control/Camera" } } } ],
          "children": [
            { "name": "Camera", "components": [ { "type": "Camera" }, { "type": "CameraFollow" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Stick", "components": [ { "type": "UiImage" }, { "type": "Joystick" } ] } ] } ] }
        """;
}
