/*
 * Puts a thin layer over raylib's drawing calls, with an optional tape of what was drawn. A
 * drawing method first appends a Command to the open list, if there is one, and then makes its
 * raylib call, so drawing looks the same with recording on or off. Record opens the list,
 * StopRecording hands it over and closes it, and Replay turns each Command back into a call of the
 * method that kept it. The packing of arguments in a method and the unpacking in Replay must
 * therefore agree field by field. Begin and End calls are not checked for pairing; the caller's
 * order is kept as it came.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Every raylib call that draws a frame of the game goes through here (the renderer's and the UI
/// painter's). While a frame is being recorded (<see cref="Record"/>), each call is also kept, with
/// the state it drew with, so that <see cref="Replay"/> can make the same calls again without the
/// game: the window benchmark's floor draws the game's own frame that way, the same meshes,
/// shaders, textures, blending, rectangles and text, and the difference is the game's own work.
/// </summary>
internal sealed unsafe class DrawCalls
{
    private const int QuadsMode = 0x0007; // RL_QUADS

    /// <summary>
    /// Null when nothing is being recorded, so the list is also the on/off switch. Record replaces
    /// it outright: calling Record twice drops what the first one had gathered.
    /// </summary>
    private List<Command>? _recording;

    /// <summary>True while calls are being kept.</summary>
    public bool IsRecording => _recording is not null;

    /// <summary>Keeps the calls from now until <see cref="StopRecording"/>.</summary>
    public void Record() => _recording = new List<Command>(1024);

    /// <summary>The calls kept since <see cref="Record"/>, to hand to <see cref="Replay"/>.</summary>
    public IReadOnlyList<Command> StopRecording()
    {
        // Throws when Record was not called first, or when the recording was already taken by an
        // earlier StopRecording.
        var recorded = _recording ?? throw new InvalidOperationException("Nothing is being recorded.");
        // Letting go of the list before returning it means later drawing cannot add to what the
        // caller now holds.
        _recording = null;
        return recorded;
    }

    /// <summary>Makes the recorded calls again, in their order (the GPU objects they name must still be loaded).</summary>
    public void Replay(IReadOnlyList<Command> commands)
    {
        // The calls go through the public methods below, not straight to raylib, so replaying
        // while a recording is open keeps the replayed calls in that recording too.
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // There is no default case: a kind added to CommandKind without a case here would be
            // skipped silently on replay.
            switch (c.Kind)
            {
                case CommandKind.BeginFrame: BeginFrame(); break;
                case CommandKind.EndFrame: EndFrame(); break;
                case CommandKind.Clear: Clear(c.Color); break;
                // The four ints travelled as floats, which hold whole numbers exactly up to
                // 16,777,216, so the casts give back the same pixel values.
                case CommandKind.Gradient: Gradient((int)c.A.X, (int)c.A.Y, (int)c.B.X, (int)c.B.Y, c.Color, c.Color2); break;
                case CommandKind.BeginMode3D: BeginMode3D(c.Camera, c.A.X, c.A.Y); break;
                case CommandKind.EndMode3D: EndMode3D(); break;
                case CommandKind.Flush: Flush(); break;
                case CommandKind.ColorBlend: ColorBlend(c.On); break;
                case CommandKind.DepthMask: DepthMask(c.On); break;
                case CommandKind.BackfaceCulling: BackfaceCulling(c.On); break;
                // On tells whether a mode was given and Location carries its number; the number
                // alone could not tell null from the mode whose value is 0.
                case CommandKind.BlendMode: BlendMode(c.On ? (BlendMode)c.Location : null); break;
                case CommandKind.Uniform3: Uniform(c.Shader, c.Location, new Vector3(c.A.X, c.A.Y, c.A.Z)); break;
                case CommandKind.Uniform1: Uniform(c.Shader, c.Location, c.A.X); break;
                case CommandKind.Mesh: Mesh(c.Mesh, c.Material, c.Color, c.Texture, c.Model); break;
                case CommandKind.SetTexture: SetTexture(c.TextureId); break;
                case CommandKind.CheckBatchLimit: CheckBatchLimit(c.Location); break;
                case CommandKind.BeginVertices: BeginVertices(c.Location); break;
                case CommandKind.Vertex: Vertex(new Vector3(c.A.X, c.A.Y, c.A.Z), new Vector2(c.B.X, c.B.Y), c.Color, c.On); break;
                case CommandKind.EndVertices: EndVertices(); break;
                // Corners come back two to a vector: A holds top-left and bottom-left, B
                // bottom-right and top-right, C the smallest and largest texture coordinates.
                case CommandKind.Quad: Quad(c.TextureId, new Vector2(c.A.X, c.A.Y), new Vector2(c.A.Z, c.A.W), new Vector2(c.B.X, c.B.Y), new Vector2(c.B.Z, c.B.W), new Vector2(c.C.X, c.C.Y), new Vector2(c.C.Z, c.C.W), c.Color); break;
                // The start is 0 because the kept bytes were already cut to begin at the text.
                // Bytes is set whenever a Text command is made, hence the "!".
                case CommandKind.Text: Text(c.Font, c.Bytes!, 0, new Vector2(c.A.X, c.A.Y), c.A.Z, c.A.W, c.Color); break;
                case CommandKind.Rectangle: Rectangle(new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), c.Color); break;
                case CommandKind.RoundedRectangle: RoundedRectangle(new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), c.B.X, c.Location, c.Color); break;
                case CommandKind.RoundedOutline: RoundedOutline(new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), c.B.X, c.Location, c.B.Y, c.Color); break;
                case CommandKind.BeginTextureMode: BeginTextureMode(c.Target); break;
                case CommandKind.EndTextureMode: EndTextureMode(); break;
                case CommandKind.BeginShaderMode: BeginShaderMode(c.Shader); break;
                case CommandKind.EndShaderMode: EndShaderMode(); break;
                case CommandKind.TextureRect: TextureRect(c.Texture, new Rectangle(c.A.X, c.A.Y, c.A.Z, c.A.W), c.Color); break;
            }
        }
    }

    public void BeginFrame()
    {
        // The null check comes before the Command is built, here and in the methods below, so
        // normal play does not pay for filling a large struct that nobody keeps.
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BeginFrame });
        Raylib.BeginDrawing();
    }

    public void EndFrame()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.EndFrame });
        // EndDrawing flushes raylib's batch and swaps the buffers, so a replay presents one frame
        // for each recorded EndFrame.
        Raylib.EndDrawing();
    }

    public void Clear(RlColor color)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Clear, Color = color });
        Raylib.ClearBackground(color);
    }

    public void Gradient(int x, int y, int width, int height, RlColor top, RlColor bottom)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Gradient, A = new Vector4(x, y, 0, 0), B = new Vector4(width, height, 0, 0), Color = top, Color2 = bottom });
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
    }

    /// <summary>Clip planes, then the camera.</summary>
    public void BeginMode3D(Camera3D camera, float near, float far)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BeginMode3D, Camera = camera, A = new Vector4(near, far, 0, 0) });
        // The planes must be set first: BeginMode3D builds its projection matrix from them, so a
        // later change would not reach this camera pass.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
    }

    public void EndMode3D()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.EndMode3D });
        Raylib.EndMode3D();
    }

    /// <summary>Draws what raylib's batch holds (before a change of state it does not track).</summary>
    public void Flush()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Flush });
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Changes GPU state at once, while shapes already batched are drawn later. Call Flush first if
    /// those shapes need the old state; the same holds for DepthMask and BackfaceCulling.
    /// </summary>
    public void ColorBlend(bool on)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.ColorBlend, On = on });
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public void DepthMask(bool on)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.DepthMask, On = on });
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    public void BackfaceCulling(bool on)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BackfaceCulling, On = on });
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>A blend mode, or null for raylib's usual one.</summary>
    public void BlendMode(BlendMode? mode)
    {
        // A null mode is kept as On = false with Location 0, and the 0 is then ignored on replay.
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BlendMode, On = mode is not null, Location = (int)(mode ?? default) });
        if (mode is { } m) Raylib.BeginBlendMode(m);
        else Raylib.EndBlendMode();
    }

    public void Uniform(RlShader shader, int location, Vector3 value)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Uniform3, Shader = shader, Location = location, A = new Vector4(value, 0) });
        // A parameter lives on the stack, so its address can be handed over without pinning. The
        // uniform keeps this value in the shader until it is set again, which is why these calls
        // have to be replayed in their place among the draws.
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
    }

    public void Uniform(RlShader shader, int location, float value)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Uniform1, Shader = shader, Location = location, A = new Vector4(value, 0, 0, 0) });
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
    }

    /// <summary>One mesh with a material whose albedo map takes <paramref name="color"/> and <paramref name="texture"/>; <paramref name="model"/> is in raylib's layout.</summary>
    public void Mesh(RlMesh mesh, RlMaterial material, RlColor color, Texture2D texture, Matrix4x4 model)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Mesh, Mesh = mesh, Material = material, Color = color, Texture = texture, Model = model });
        // Maps is a pointer, so this writes into the map shared by all copies of the material, and
        // the colour and texture stay there after the draw. That is also why a recording keeps
        // both beside the material: by replay time the map may hold what a later mesh put in it.
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = texture;
        Raylib.DrawMesh(mesh, material, model);
    }

    public void SetTexture(uint id)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.SetTexture, TextureId = id });
        Rlgl.SetTexture(id);
    }

    public void CheckBatchLimit(int vertices)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.CheckBatchLimit, Location = vertices });
        // Makes raylib draw its batch now if the given number of vertices would not fit, so it
        // belongs before the vertices it makes room for.
        Rlgl.CheckRenderBatchLimit(vertices);
    }

    /// <summary>Starts immediate geometry (raylib's RL_TRIANGLES, RL_QUADS, ...).</summary>
    public void BeginVertices(int mode)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BeginVertices, Location = mode });
        Rlgl.Begin(mode);
    }

    /// <summary>One vertex of immediate geometry, with a texture coordinate when <paramref name="textured"/>.</summary>
    public void Vertex(Vector3 position, Vector2 uv, RlColor color, bool textured)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Vertex, A = new Vector4(position, 0), B = new Vector4(uv, 0, 0), Color = color, On = textured });
        // Colour and texture coordinate come before the position because rlgl gives a vertex the
        // values current when Vertex3f is called.
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (textured) Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    public void EndVertices()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.EndVertices });
        Rlgl.End();
    }

    /// <summary>A textured quad in screen pixels (y down), corners top-left, bottom-left, bottom-right, top-right.</summary>
    public void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvMin, Vector2 uvMax, RlColor color)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Quad, TextureId = texture, A = new Vector4(tl, bl.X, bl.Y), B = new Vector4(br, tr.X, tr.Y), C = new Vector4(uvMin, uvMax.X, uvMax.Y), Color = color });
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Texture coordinates follow the corners round: with uvMin (0, 0) and uvMax (1, 1),
        // top-left gets (0, 0), bottom-left (0, 1), bottom-right (1, 1) and top-right (1, 0).
        // Changing the order of the corners would change the winding and so which side faces
        // front.
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A line of text: the UTF-8 in <paramref name="utf8"/> from <paramref name="start"/> up to a zero byte.</summary>
    public void Text(Font font, byte[] utf8, int start, Vector2 position, float size, float spacing, RlColor color)
    {
        if (_recording is not null)
        {
            // The text must have a zero byte at or after start, since the draw reads up to it as
            // well. For the bytes A, B, 0, C, 0 and start 3, end is 4 and the slice 3..5 keeps C
            // and its zero.
            int end = Array.IndexOf(utf8, (byte)0, start);
            // The range makes a new array, so the caller may refill its buffer for the next line
            // without changing the recording.
            Keep(new Command { Kind = CommandKind.Text, Font = font, Bytes = utf8[start..(end + 1)], A = new Vector4(position, size, spacing), Color = color });
        }
        // Pinned for the length of the call, so the garbage collector cannot move the array while
        // raylib reads it.
        fixed (byte* text = utf8) Raylib.DrawTextEx(font, (sbyte*)(text + start), position, size, spacing, color);
    }

    public void Rectangle(Rectangle rect, RlColor color)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.Rectangle, A = new Vector4(rect.X, rect.Y, rect.Width, rect.Height), Color = color });
        Raylib.DrawRectangleRec(rect, color);
    }

    public void RoundedRectangle(Rectangle rect, float roundness, int segments, RlColor color)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.RoundedRectangle, A = new Vector4(rect.X, rect.Y, rect.Width, rect.Height), B = new Vector4(roundness, 0, 0, 0), Location = segments, Color = color });
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public void RoundedOutline(Rectangle rect, float roundness, int segments, float thickness, RlColor color)
    {
        // Roundness and thickness share B, as X and Y, while the segment count goes in Location as
        // a whole number.
        if (_recording is not null) Keep(new Command { Kind = CommandKind.RoundedOutline, A = new Vector4(rect.X, rect.Y, rect.Width, rect.Height), B = new Vector4(roundness, thickness, 0, 0), Location = segments, Color = color });
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
    }

    public void BeginTextureMode(RenderTexture2D target)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BeginTextureMode, Target = target });
        Raylib.BeginTextureMode(target);
    }

    public void EndTextureMode()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.EndTextureMode });
        Raylib.EndTextureMode();
    }

    public void BeginShaderMode(RlShader shader)
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.BeginShaderMode, Shader = shader });
        Raylib.BeginShaderMode(shader);
    }

    public void EndShaderMode()
    {
        if (_recording is not null) Keep(new Command { Kind = CommandKind.EndShaderMode });
        Raylib.EndShaderMode();
    }

    /// <summary>A part of a texture at the top left of the target, tinted.</summary>
    public void TextureRect(Texture2D texture, Rectangle source, RlColor tint)
    {
        // The position is fixed at zero and needs no field. The source size keeps its sign, and
        // raylib flips the picture for a negative height.
        if (_recording is not null) Keep(new Command { Kind = CommandKind.TextureRect, Texture = texture, A = new Vector4(source.X, source.Y, source.Width, source.Height), Color = tint });
        Raylib.DrawTextureRec(texture, source, Vector2.Zero, tint);
    }

    /// <summary>
    /// Passed by reference because Command is large; Add then copies it into the list. Callers have
    /// checked that _recording is not null.
    /// </summary>
    private void Keep(in Command command) => _recording!.Add(command);

    /// <summary>
    /// The first name is the value of an unset Kind, so a Command made without one would replay as
    /// BeginFrame.
    /// </summary>
    internal enum CommandKind
    {
        BeginFrame, EndFrame, Clear, Gradient, BeginMode3D, EndMode3D, Flush, ColorBlend, DepthMask, BackfaceCulling, BlendMode,
        Uniform3, Uniform1, Mesh, SetTexture, CheckBatchLimit, BeginVertices, Vertex, EndVertices,
        Quad, Text, Rectangle, RoundedRectangle, RoundedOutline, BeginTextureMode, EndTextureMode, BeginShaderMode, EndShaderMode, TextureRect,
    }

    /// <summary>One kept call and what it drew with.</summary>
    internal struct Command
    {
        public CommandKind Kind;
        /// <summary>
        /// Shared number slots whose meaning depends on Kind: a rectangle is x, y, width, height in
        /// A, a position is X, Y, Z of A.
        /// </summary>
        public Vector4 A, B, C;
        public RlColor Color, Color2;
        public bool On;
        /// <summary>
        /// Besides a uniform's location, this holds whichever int the kind needs: a blend mode, a
        /// vertex count, a vertex mode or a segment count.
        /// </summary>
        public int Location;
        public uint TextureId;
        public RlShader Shader;
        /// <summary>
        /// Like the shader, material and textures, this is a small struct of ids and pointers, not
        /// a copy of the data. Buffers rewritten after recording show their new contents on replay,
        /// and unloading them leaves the command unusable.
        /// </summary>
        public RlMesh Mesh;
        public RlMaterial Material;
        public Texture2D Texture;
        public RenderTexture2D Target;
        public Matrix4x4 Model;
        public Camera3D Camera;
        public Font Font;
        public byte[]? Bytes;
    }
}
