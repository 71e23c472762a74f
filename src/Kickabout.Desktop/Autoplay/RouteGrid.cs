using System.Numerics;

namespace Kickabout.Desktop.Autoplay;

/// <summary>
/// The pitch cut into small squares for finding a way round: squares the ball cannot cross
/// (walls, holes, the edges of the field, fallen players) and squares it had better avoid
/// (near a defender), and the shortest way over them to a target area.
/// </summary>
public sealed class RouteGrid
{
    public const float Cell = 0.25f;

    private const byte Free = 0;
    private const byte Blocked = 1;

    // Room kept from what the ball must not touch, beyond its radius.
    private const float WallRoom = 0.2f;
    private const float HoleRoom = 0.55f;
    private const float EdgeRoom = 0.45f;

    private Vector2 _origin;
    private int _width, _height;
    private byte[] _still = [];
    private byte[] _now = [];
    private float[] _cost = [];
    private float[] _g = [];
    private int[] _from = [];
    private byte[] _side = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    private static readonly (int Dx, int Dy, float Length)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    ];

    /// <summary>Lays the squares over the pitch and marks what never moves: walls, holes and the field's edges.</summary>
    public void Build(PitchView view)
    {
        _origin = view.FieldMin - new Vector2(1f);
        var size = view.FieldMax - view.FieldMin + new Vector2(2f);
        _width = Math.Max(1, (int)MathF.Ceiling(size.X / Cell));
        _height = Math.Max(1, (int)MathF.Ceiling(size.Y / Cell));
        int n = _width * _height;
        if (_still.Length < n)
        {
            _still = new byte[n];
            _now = new byte[n];
            _cost = new float[n];
            _g = new float[n];
            _from = new int[n];
            _side = new byte[n];
        }
        float r = view.BallRadius;
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                var c = CentreOf(x, y);
                bool blocked = c.X < view.FieldMin.X + r || c.X > view.FieldMax.X - r || c.Y < view.FieldMin.Y + r || c.Y > view.FieldMax.Y - r;
                for (int i = 0; !blocked && i < view.Walls.Count; i++) blocked = view.Walls[i].Covers(c, r + WallRoom);
                for (int i = 0; !blocked && i < view.Holes.Count; i++) blocked = view.Holes[i].Covers(c, HoleRoom);
                for (int i = 0; !blocked && i < view.OutZones.Count; i++) blocked = view.OutZones[i].Covers(c, r + EdgeRoom);
                _still[y * _width + x] = blocked ? Blocked : Free;
            }
        }
        BeginPlan();
    }

    /// <summary>Forgets what moves (fallen players, defenders) before it is marked again for a new plan.</summary>
    public void BeginPlan()
    {
        int n = _width * _height;
        Array.Copy(_still, _now, n);
        Array.Clear(_cost, 0, n);
    }

    /// <summary>Marks the squares within <paramref name="margin"/> of a footprint as not to be crossed.</summary>
    public void Block(Footprint footprint, float margin)
    {
        var (min, max) = footprint.Bounds();
        ForCells(min - new Vector2(margin), max + new Vector2(margin), (footprint, margin), static (grid, i, c, s) =>
        {
            if (s.footprint.Covers(c, s.margin)) grid._now[i] = Blocked;
        });
    }

    /// <summary>Makes the squares within <paramref name="radius"/> of a point dearer to cross, most at the centre.</summary>
    public void AddCost(Vector2 centre, float radius, float cost)
    {
        ForCells(centre - new Vector2(radius), centre + new Vector2(radius), (centre, radius, cost), static (grid, i, c, s) =>
        {
            float d = Vector2.Distance(c, s.centre);
            if (d < s.radius) grid._cost[i] += s.cost * (1f - d / s.radius);
        });
    }

    /// <summary>How far <paramref name="p"/> is from the nearest blocked square, up to <paramref name="range"/>.</summary>
    public float Clearance(Vector2 p, float range)
    {
        int px = (int)MathF.Floor((p.X - _origin.X) / Cell), py = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        int r = (int)MathF.Ceiling(range / Cell);
        float best = range;
        for (int y = py - r; y <= py + r; y++)
        {
            for (int x = px - r; x <= px + r; x++)
            {
                bool outside = (uint)x >= (uint)_width || (uint)y >= (uint)_height;
                if (!outside && _now[y * _width + x] != Blocked) continue;
                float d = Vector2.Distance(_origin + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell), p);
                if (d < best) best = d;
            }
        }
        return best;
    }

    public bool IsBlocked(Vector2 p)
    {
        int i = IndexOf(p);
        return i < 0 || _now[i] == Blocked;
    }

    /// <summary>True when the straight way from <paramref name="a"/> to <paramref name="b"/> crosses no blocked square (and none dearer than <paramref name="maxCost"/>).</summary>
    public bool Clear(Vector2 a, Vector2 b, float maxCost = float.MaxValue)
    {
        float length = Vector2.Distance(a, b);
        int samples = Math.Max(1, (int)(length / (Cell * 0.5f)));
        for (int k = 1; k <= samples; k++)
        {
            int i = IndexOf(Vector2.Lerp(a, b, k / (float)samples));
            if (i < 0 || _now[i] == Blocked || _cost[i] > maxCost) return false;
        }
        return true;
    }

    /// <summary>
    /// The shortest way from <paramref name="start"/> into <paramref name="target"/> (reached within
    /// <paramref name="reach"/> of it), as square centres from the start on. False when there is none.
    /// </summary>
    public bool FindPath(Vector2 start, Footprint target, float reach, List<Vector2> path)
    {
        path.Clear();
        int from = NearestOpen(start);
        if (from < 0) return false;
        int n = _width * _height;
        Array.Fill(_g, float.MaxValue, 0, n);
        _open.Clear();
        _g[from] = 0;
        _from[from] = -1;
        _open.Enqueue(from, Heuristic(from, target));
        int goal = -1;
        while (_open.TryDequeue(out int cell, out float priority))
        {
            float g = _g[cell];
            if (priority > g + Heuristic(cell, target) + 1e-3f) continue; // an old entry
            var c = CentreOf(cell % _width, cell / _width);
            if (target.Covers(c, reach))
            {
                goal = cell;
                break;
            }
            int cx = cell % _width, cy = cell / _width;
            foreach (var (dx, dy, length) in Steps)
            {
                int x = cx + dx, y = cy + dy;
                if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) continue;
                int next = y * _width + x;
                if (_now[next] == Blocked) continue;
                // No corner cutting past a blocked square.
                if (dx != 0 && dy != 0 && (_now[cy * _width + x] == Blocked || _now[y * _width + cx] == Blocked)) continue;
                float step = length * Cell * (1f + _cost[next]);
                float ng = g + step;
                if (ng >= _g[next]) continue;
                _g[next] = ng;
                _from[next] = cell;
                _open.Enqueue(next, ng + Heuristic(next, target));
            }
        }
        if (goal < 0) return false;
        _cells.Clear();
        for (int cell = goal; cell >= 0; cell = _from[cell]) _cells.Add(cell);
        for (int k = _cells.Count - 1; k >= 0; k--) path.Add(CentreOf(_cells[k] % _width, _cells[k] / _width));
        return true;
    }

    /// <summary>
    /// Works out the shortest way from <paramref name="start"/> to every square it reaches, for
    /// <see cref="CostTo"/> (until the next <see cref="FindPath"/> or flood).
    /// </summary>
    public void Flood(Vector2 start)
    {
        int n = _width * _height;
        Array.Fill(_g, float.MaxValue, 0, n);
        _open.Clear();
        int from = NearestOpen(start);
        if (from < 0) return;
        _g[from] = 0;
        _open.Enqueue(from, 0f);
        while (_open.TryDequeue(out int cell, out float priority))
        {
            float g = _g[cell];
            if (priority > g + 1e-3f) continue; // an old entry
            int cx = cell % _width, cy = cell / _width;
            foreach (var (dx, dy, length) in Steps)
            {
                int x = cx + dx, y = cy + dy;
                if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) continue;
                int next = y * _width + x;
                if (_now[next] == Blocked) continue;
                if (dx != 0 && dy != 0 && (_now[cy * _width + x] == Blocked || _now[y * _width + cx] == Blocked)) continue;
                float ng = g + length * Cell * (1f + _cost[next]);
                if (ng >= _g[next]) continue;
                _g[next] = ng;
                _open.Enqueue(next, ng);
            }
        }
    }

    /// <summary>
    /// Marks the squares from which a way over the ground leads into <paramref name="target"/> (for
    /// <see cref="OnTargetSide"/>, until the next call): the far side of a trench, say.
    /// </summary>
    public void MarkTargetSide(Footprint target)
    {
        int n = _width * _height;
        Array.Clear(_side, 0, n);
        _cells.Clear();
        for (int i = 0; i < n; i++)
        {
            if (_now[i] == Blocked || !target.Covers(CentreOf(i % _width, i / _width), Cell)) continue;
            _side[i] = 1;
            _cells.Add(i);
        }
        for (int k = 0; k < _cells.Count; k++)
        {
            int cell = _cells[k], cx = cell % _width, cy = cell / _width;
            foreach (var (dx, dy, _) in Steps)
            {
                int x = cx + dx, y = cy + dy;
                if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) continue;
                int next = y * _width + x;
                if (_now[next] == Blocked || _side[next] != 0) continue;
                if (dx != 0 && dy != 0 && (_now[cy * _width + x] == Blocked || _now[y * _width + cx] == Blocked)) continue;
                _side[next] = 1;
                _cells.Add(next);
            }
        }
    }

    /// <summary>Whether <paramref name="p"/> lies on a square marked by the last <see cref="MarkTargetSide"/>.</summary>
    public bool OnTargetSide(Vector2 p)
    {
        int i = IndexOf(p);
        return i >= 0 && _side[i] != 0;
    }

    /// <summary>The length of the shortest way found by the last <see cref="Flood"/> to the square of <paramref name="p"/>; <see cref="float.MaxValue"/> when it is not reached.</summary>
    public float CostTo(Vector2 p)
    {
        int i = IndexOf(p);
        return i < 0 || _now[i] == Blocked ? float.MaxValue : _g[i];
    }

    private float Heuristic(int cell, Footprint target) =>
        MathF.Max(0f, target.Distance(CentreOf(cell % _width, cell / _width)));

    /// <summary>The square of <paramref name="p"/>, or the nearest open one when it is blocked (the ball may stand close to a wall).</summary>
    private int NearestOpen(Vector2 p)
    {
        int i = IndexOf(p);
        if (i >= 0 && _now[i] != Blocked) return i;
        int px = (int)MathF.Floor((p.X - _origin.X) / Cell), py = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        for (int ring = 1; ring < 12; ring++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int y = py - ring; y <= py + ring; y++)
            {
                for (int x = px - ring; x <= px + ring; x++)
                {
                    if (Math.Abs(x - px) != ring && Math.Abs(y - py) != ring) continue;
                    if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) continue;
                    int cell = y * _width + x;
                    if (_now[cell] == Blocked) continue;
                    float d = Vector2.DistanceSquared(CentreOf(x, y), p);
                    if (d < bestDistance) { bestDistance = d; best = cell; }
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    private void ForCells<TState>(Vector2 min, Vector2 max, TState state, Action<RouteGrid, int, Vector2, TState> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - _origin.X) / Cell)), x1 = Math.Min(_width - 1, (int)MathF.Floor((max.X - _origin.X) / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor((min.Y - _origin.Y) / Cell)), y1 = Math.Min(_height - 1, (int)MathF.Floor((max.Y - _origin.Y) / Cell));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                visit(this, y * _width + x, CentreOf(x, y), state);
    }

    private int IndexOf(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - _origin.X) / Cell), y = (int)MathF.Floor((p.Y - _origin.Y) / Cell);
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return -1;
        return y * _width + x;
    }

    private Vector2 CentreOf(int x, int y) => _origin + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);
}
