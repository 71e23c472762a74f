using System.Numerics;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Desktop.Editor;

/// <summary>
/// Where the editor looks from: over the pitch, the goal at the top of the screen (panned with
/// the right or middle button, zoomed with the wheel), or from where the game's camera stands
/// behind the ball at the start. Between the two it glides.
/// </summary>
internal sealed class EditorView
{
    private const float TopPitch = 72f;
    private const float TopFieldOfView = 38f;
    private const float Glide = 0.25f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _fieldOfView = TopFieldOfView;
    private bool _placed;

    /// <summary>True: the game's own view from behind the ball; false: from above.</summary>
    public bool GameView { get; set; }

    /// <summary>The point of the pitch at the middle of the free screen, from above.</summary>
    public Vector3 Focus { get; set; } = new(0, 0, 8);

    /// <summary>Distance from the focus, from above.</summary>
    public float Distance { get; set; } = 62f;

    /// <summary>Where the game's camera stands relative to the ball (in the ball's frame toward the goal), and its field of view.</summary>
    public Vector3 GameOffset { get; set; } = new(0, 4, -12);

    public float GameFieldOfView { get; set; } = 55f;

    public Vector3 Position => _position;

    public Quaternion Rotation => _rotation;

    public float FieldOfView => _fieldOfView;

    /// <summary>Moves the camera a step toward where the view wants it; <paramref name="shift"/> is the free screen's centre offset in pixels (panels either side).</summary>
    public void Update(Vector3 ball, Vector3 goal, float shift, float screenHeight, bool snap = false)
    {
        Vector3 position;
        Quaternion rotation;
        float fov;
        if (GameView)
        {
            var toGoal = goal - ball;
            toGoal.Y = 0;
            float yaw = toGoal.LengthSquared() < 1e-6f ? 0 : MathF.Atan2(toGoal.X, toGoal.Z) * 180f / MathF.PI;
            var frame = MathEx.Euler(0, yaw, 0);
            position = ball + Vector3.Transform(GameOffset, frame);
            rotation = MathEx.LookRotation(ball - position);
            fov = GameFieldOfView;
        }
        else
        {
            rotation = MathEx.Euler(TopPitch, 0, 0);
            var back = Vector3.Transform(-Vector3.UnitZ, rotation) * Distance;
            // The free screen's centre lies off the window's: slide the camera sideways to match.
            float worldPerPixel = 2f * Distance * MathF.Tan(TopFieldOfView * 0.5f * MathF.PI / 180f) / MathF.Max(screenHeight, 1f);
            position = Focus + back - new Vector3(shift * worldPerPixel, 0, 0);
            fov = TopFieldOfView;
        }
        if (!_placed || snap)
        {
            _position = position;
            _rotation = rotation;
            _fieldOfView = fov;
            _placed = true;
            return;
        }
        _position = Vector3.Lerp(_position, position, Glide);
        _rotation = MathEx.Slerp(_rotation, rotation, Glide);
        _fieldOfView += (fov - _fieldOfView) * Glide;
    }

    /// <summary>Frames the field from its near line to the goal, from above.</summary>
    public void Frame(float nearLine)
    {
        float far = 33f, near = MathF.Min(nearLine, 28f) - 2f;
        Focus = new Vector3(0, 0, (near + far) / 2f - 1.5f);
        Distance = Math.Clamp((far - near) * 1.45f, 24f, 110f);
    }

    /// <summary>Pans the view from above by a drag of <paramref name="pixels"/> (screen, y down).</summary>
    public void Pan(Vector2 pixels, float screenHeight)
    {
        float worldPerPixel = 2f * Distance * MathF.Tan(TopFieldOfView * 0.5f * MathF.PI / 180f) / MathF.Max(screenHeight, 1f);
        Focus += new Vector3(-pixels.X * worldPerPixel, 0, pixels.Y * worldPerPixel / MathF.Sin(TopPitch * MathF.PI / 180f));
        Focus = Vector3.Clamp(Focus, new Vector3(-30, 0, -40), new Vector3(30, 0, 50));
    }

    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), 12f, 140f);
}
