using System.Numerics;
using Raylib_cs;

namespace Kickabout.Desktop.Window;

/// <summary>
/// perf: calls once, harmlessly, each raylib function that a game may call for the first time in
/// the middle of play (the first trail, the first blend mode, the first moved mesh, a focus ring,
/// a post effect, a sound, a gamepad). Under the just-in-time runtime, ReadyToRun included, the
/// first call of each native function from an assembly binds it and allocates 40 bytes of managed
/// memory on the calling thread (binding it ahead with <c>Marshal.Prelink</c> does not spare
/// ReadyToRun code that), which would make a steady frame allocate. Runs on the window's thread
/// after the first frame is shown; everything it draws is empty or fully transparent. A raylib
/// function that the frame loop starts calling must be added here, or the window's allocation
/// test finds its 40 bytes.
/// </summary>
internal static unsafe class NativeCallWarmUp
{
    private const int TrianglesMode = 0x0004; // RL_TRIANGLES

    public static void Run()
    {
        var none = new Color(0, 0, 0, 0);
        // Immediate geometry: one triangle with no area and no colour.
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(TrianglesMode);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(0f, 0f, 0f);
        Rlgl.Vertex3f(0f, 0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        // State switches, each left as raylib keeps it.
        Rlgl.DisableColorBlend();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.EndBlendMode();

        // Shapes and text of the UI, all empty.
        var nothing = new Rectangle(0, 0, 0, 0);
        Raylib.DrawRectangleRec(nothing, none);
        Raylib.DrawRectangleRounded(nothing, 0.5f, 4, none);
        Raylib.DrawRectangleRoundedLinesEx(nothing, 0.5f, 4, 1f, none);
        Raylib.DrawRectangleGradientV(0, 0, 0, 0, none, none);
        sbyte empty = 0;
        var font = Raylib.GetFontDefault();
        Raylib.MeasureTextEx(font, &empty, 10f, 1f);
        Raylib.DrawTextEx(font, &empty, Vector2.Zero, 10f, 1f, none);

        // A post effect's passes and a moving mesh's buffers, on throwaway objects.
        var target = Raylib.LoadRenderTexture(1, 1);
        Raylib.BeginTextureMode(target);
        var material = Raylib.LoadMaterialDefault();
        Raylib.BeginShaderMode(material.Shader);
        float value = 0f;
        Raylib.SetShaderValue(material.Shader, -1, &value, ShaderUniformDataType.Float);
        Raylib.DrawTextureRec(target.Texture, nothing, Vector2.Zero, none);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadMaterial(material);
        var mesh = new Mesh(3, 1);
        mesh.AllocVertices();
        Raylib.UploadMesh(ref mesh, false);
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, 3 * 3 * sizeof(float), 0);
        Raylib.UnloadMesh(mesh);

        // A sound without a device or buffer does nothing; a gamepad that is not there reads as idle.
        var sound = default(Sound);
        Raylib.SetSoundVolume(sound, 1f);
        Raylib.SetSoundPitch(sound, 1f);
        _ = Raylib.IsSoundPlaying(sound);
        Raylib.PlaySound(sound);
        Raylib.StopSound(sound);
        _ = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        _ = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
    }
}
