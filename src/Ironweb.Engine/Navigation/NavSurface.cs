using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Navigation;

/// <summary>
/// Where agents can walk: walkable rectangles and polygons on the XZ plane at <see cref="Height"/>,
/// minus the footprints of static solid colliders widened by <see cref="AgentRadius"/>, baked into
/// a grid of square cells. Paths are found by A* over the grid (eight neighbours, no corner
/// cutting) and straightened by line of sight.
/// </summary>
public sealed class NavSurface : Component
{
    private readonly List<(Vector2 Min, Vector2 Max)> _rects = [];
    private readonly List<Vector2[]> _polygons = [];
    private readonly List<(Vector2 Min, Vector2 Max)> _blocked = [];
    private bool[] _walkable = [];
    private SearchNode[] _nodes = [];
    private int _search;
    private int[] _heapNode = new int[256];
    private float[] _heapF = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = [];
    private readonly List<Vector3> _turns = [];
    private Vector2 _origin;
    private int _stride;

    /// <summary>Side of a grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>How far agents keep from obstacles: footprints are widened by this.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Obstacles whose bounds start above Height + AgentHeight do not block.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Obstacles that rise no more than this over the surface are walked over.</summary>
    public float MaxClimb { get; set; } = 0.3f;

    /// <summary>The surface's level (world Y).</summary>
    public float Height { get; set; }

    public bool IsBaked { get; private set; }

    /// <summary>Grid cells along X.</summary>
    public int Columns { get; private set; }

    /// <summary>Grid cells along Z.</summary>
    public int Rows { get; private set; }

    /// <summary>Cells searched by the last path request.</summary>
    public int LastSearchVisited { get; private set; }

    public void AddWalkableRect(Vector2 min, Vector2 max)
    {
        _rects.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        IsBaked = false;
    }

    /// <summary>A walkable polygon given by its corners on the XZ plane (X, Z), either winding.</summary>
    public void AddWalkablePolygon(ReadOnlySpan<Vector2> corners)
    {
        if (corners.Length < 3)
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        _polygons.Add(corners.ToArray());
        IsBaked = false;
    }

    /// <summary>An area kept free of agents whatever stands there (XZ).</summary>
    public void AddBlockedRect(Vector2 min, Vector2 max)
    {
        _blocked.Add((Vector2.Min(min, max), Vector2.Max(min, max)));
        IsBaked = false;
    }

    /// <summary>The shown, baked (or bakeable) surface of <paramref name="engine"/> that holds the point, else the nearest one.</summary>
    public static NavSurface? Find(GameEngine engine, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(engine);
        NavSurface? best = null;
        var bestDistance = float.PositiveInfinity;
        var surfaces = engine.NavSurfaces;
        for (var i = surfaces.Count - 1; i >= 0; i--)
        {
            var s = surfaces[i];
            if (!s.IsActiveAndEnabled)
                continue;
            s.EnsureBaked();
            var d = s.DistanceToArea(point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>Joins its engine's surfaces, which agents find.</summary>
    protected internal override void OnCreate() => Engine.NavSurfaces.Add(this);

    /// <summary>Leaves its engine's surfaces.</summary>
    protected internal override void OnDestroyed() => Engine.NavSurfaces.Remove(this);

    public void EnsureBaked()
    {
        if (!IsBaked)
            Bake();
    }

    /// <summary>
    /// Runs on the surface's first frame: makes room for the grid its areas need, unless its builder
    /// already did (<see cref="ReserveGrid"/>), so that the bake (which waits for the first question,
    /// when the obstacles stand where play finds them) only fills it and play allocates nothing.
    /// </summary>
    protected internal override void OnFirstFrame() => ReserveGrid();

    /// <summary>
    /// Makes room now for the grid the areas added so far need. A scene's builder calls it once its
    /// areas are all in, so that the room is made while the scene loads rather than in its first frame.
    /// </summary>
    public void ReserveGrid()
    {
        if (!IsBaked && CellSize > 0f)
        {
            var count = GridCells(out _, out var columns, out var rows);
            Reserve(count, columns + rows);
        }
    }

    private void Reserve(int count, int pathCells)
    {
        // A path's cells and turning points seldom outnumber a grid's width and length together.
        _cells.Capacity = Math.Max(_cells.Capacity, pathCells);
        _turns.Capacity = Math.Max(_turns.Capacity, pathCells);
        if (_walkable.Length >= count)
            return;
        _walkable = new bool[count];
        _nodes = new SearchNode[count];
        // The open list holds each cell at most a few times over and seldom more than the grid has
        // cells; sized now, a search never grows it in the middle of play.
        if (_heapNode.Length < count)
        {
            _heapNode = new int[count];
            _heapF = new float[count];
        }
    }

    /// <summary>Rasterises the walkable areas and the obstacles as they stand now.</summary>
    public void Bake()
    {
        if (!(CellSize > 0f))
            throw new InvalidOperationException("A navigation surface needs a cell size above 0.");
        var count = GridCells(out _origin, out var columns, out var rows);
        Columns = columns;
        Rows = rows;
        // A border of closed cells round the grid spares the search its bounds checks.
        _stride = Columns + 2;
        Reserve(count, Columns + Rows);
        Array.Clear(_walkable, 0, count);
        Array.Clear(_nodes);
        BakeCells();
    }

    /// <summary>The cells of the grid (with its closed border) that the walkable areas need, and where it starts.</summary>
    private int GridCells(out Vector2 origin, out int columns, out int rows)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var (rmin, rmax) in _rects)
        {
            min = Vector2.Min(min, rmin);
            max = Vector2.Max(max, rmax);
        }
        foreach (var polygon in _polygons)
        {
            foreach (var p in polygon)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (float.IsInfinity(min.X))
        {
            min = max = Vector2.Zero;
        }
        origin = min;
        columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        return (columns + 2) * (rows + 2);
    }

    private void BakeCells()
    {
        _search = 0;
        for (var z = 0; z < Rows; z++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var c = CellCenter2(x, z);
                _walkable[Index(x, z)] = InArea(c);
            }
        }
        foreach (var (bmin, bmax) in _blocked)
            BlockFootprint(bmin, bmax);

        var physics = Engine.Physics;
        Engine.Physics.ForEachStaticSolid((collider, cmin, cmax) =>
        {
            // Over relief an obstacle is measured from the ground it stands on.
            var floor = physics.Terrain is null ? Height : physics.GroundHeightAt((cmin.X + cmax.X) * 0.5f, (cmin.Z + cmax.Z) * 0.5f);
            if (!collider.BlocksNavigation || cmax.Y <= floor + MaxClimb || cmin.Y >= floor + AgentHeight)
                return;
            if (collider.Object.GetComponentInParent<NavAgent>() is not null)
                return;
            var r = new Vector2(AgentRadius);
            BlockFootprint(new Vector2(cmin.X, cmin.Z) - r, new Vector2(cmax.X, cmax.Z) + r);
        });
        IsBaked = true;
    }

    private void BlockFootprint(Vector2 min, Vector2 max)
    {
        // Cells whose centres lie in the footprint.
        var x0 = Math.Max(0, (int)MathF.Ceiling(((min.X - _origin.X) / CellSize) - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling(((min.Y - _origin.Y) / CellSize) - 0.5f));
        var x1 = Math.Min(Columns - 1, (int)MathF.Floor(((max.X - _origin.X) / CellSize) - 0.5f));
        var z1 = Math.Min(Rows - 1, (int)MathF.Floor(((max.Y - _origin.Y) / CellSize) - 0.5f));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
                _walkable[Index(x, z)] = false;
        }
    }

    private bool InArea(Vector2 p)
    {
        foreach (var (min, max) in _rects)
        {
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
                return true;
        }
        foreach (var polygon in _polygons)
        {
            if (InPolygon(polygon, p))
                return true;
        }
        return false;
    }

    private static bool InPolygon(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private float DistanceToArea(Vector3 point)
    {
        if (Columns == 0)
            return float.PositiveInfinity;
        var p = new Vector2(point.X, point.Z);
        var max = _origin + new Vector2(Columns * CellSize, Rows * CellSize);
        var clamped = Vector2.Clamp(p, _origin, max);
        return Vector2.Distance(p, clamped) + (MathF.Abs(point.Y - Height) * 0.01f);
    }

    private Vector2 CellCenter2(int x, int z) => _origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    private int Index(int x, int z) => ((z + 1) * _stride) + x + 1;

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < Columns && z < Rows && _walkable[Index(x, z)];

    private (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - _origin.X) / CellSize), (int)MathF.Floor((p.Z - _origin.Y) / CellSize));

    /// <summary>Whether an agent may stand at the point (its X and Z).</summary>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        var (x, z) = CellOf(point);
        return Walkable(x, z);
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (the point itself when it is walkable), keeping its Y.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onSurface)
    {
        EnsureBaked();
        onSurface = point;
        var (cx, cz) = CellOf(point);
        if (Walkable(cx, cz))
            return true;
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = float.PositiveInfinity;
        for (var ring = 1; ring <= rings; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    if (!Walkable(cx + dx, cz + dz))
                        continue;
                    var c = CellCenter2(cx + dx, cz + dz);
                    var d = Vector2.Distance(c, new Vector2(point.X, point.Z));
                    if (d < best && d <= maxDistance + CellSize)
                    {
                        best = d;
                        onSurface = new Vector3(c.X, point.Y, c.Y);
                    }
                }
            }
            // A nearer cell cannot be further out than one more ring.
            if (!float.IsPositiveInfinity(best) && best < ring * CellSize)
                break;
        }
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Whether a straight walk between two points stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        var ax = (from.X - _origin.X) / CellSize;
        var az = (from.Z - _origin.Y) / CellSize;
        var bx = (to.X - _origin.X) / CellSize;
        var bz = (to.Z - _origin.Y) / CellSize;
        var ix = (int)MathF.Floor(ax);
        var iz = (int)MathF.Floor(az);
        var ex = (int)MathF.Floor(bx);
        var ez = (int)MathF.Floor(bz);
        if (!Walkable(ix, iz))
            return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? (dx > 0f ? ix + 1 - ax : ax - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? (dz > 0f ? iz + 1 - az : az - iz) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                // Through a corner: both side cells must be open.
                if (!Walkable(ix + stepX, iz) || !Walkable(ix, iz + stepZ))
                    return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f)
                    break;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f)
                    break;
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Walkable(ix, iz))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Finds a path from one point to another (both snapped onto the surface within a couple of
    /// cells) and writes its corners into <paramref name="corners"/>, starting at the start
    /// point and ending at the goal; Y of every corner is the start's. False when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        EnsureBaked();
        corners.Clear();
        var snapReach = CellSize * 4f + AgentRadius;
        if (!SamplePosition(from, snapReach, out var start) || !SamplePosition(to, snapReach, out var goal))
            return false;
        goal.Y = start.Y = from.Y;
        // In the open the straight line is the path: no search, which keeps an agent that re-plans
        // towards a moving target every frame cheap.
        if (HasLineOfSight(start, goal))
        {
            LastSearchVisited = 0;
            corners.Add(start);
            corners.Add(goal);
            return true;
        }
        var (sx, sz) = CellOf(start);
        var (gx, gz) = CellOf(goal);
        if (!Search(sx, sz, gx, gz))
            return false;

        // Cells from the goal back to the start, then only the turning points between them.
        _cells.Clear();
        for (var c = Index(gx, gz); c >= 0; c = _nodes[c].Parent)
            _cells.Add(c);
        _cells.Reverse();
        _turns.Clear();
        _turns.Add(start);
        for (var i = 1; i < _cells.Count - 1; i++)
        {
            var prev = _cells[i - 1];
            var cur = _cells[i];
            var next = _cells[i + 1];
            if (cur - prev != next - cur)
            {
                var cc = CellCenter2((cur % _stride) - 1, (cur / _stride) - 1);
                _turns.Add(new Vector3(cc.X, start.Y, cc.Y));
            }
        }
        _turns.Add(goal);

        // Straighten: from each kept corner, go on for as long as the next turning point can be seen.
        corners.Add(start);
        var anchor = 0;
        var last = 1;
        while (last < _turns.Count)
        {
            if (last + 1 < _turns.Count && HasLineOfSight(_turns[anchor], _turns[last + 1]))
            {
                last++;
                continue;
            }
            corners.Add(_turns[last]);
            anchor = last;
            last++;
        }
        return true;
    }

    /// <summary>A cell's search state, kept together so a visit touches one cache line.</summary>
    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private bool Search(int sx, int sz, int gx, int gz)
    {
        var search = ++_search;
        if (search == int.MaxValue)
        {
            Array.Clear(_nodes);
            _search = search = 1;
        }
        var stride = _stride;
        var walkable = _walkable;
        var nodes = _nodes;
        var start = Index(sx, sz);
        var goal = Index(gx, gz);
        _heapCount = 0;
        nodes[start] = new SearchNode { G = 0f, Parent = -1, Seen = search };
        Push(start, Heuristic(sx, sz, gx, gz));
        var visited = 0;
        const float Diagonal = 1.41421356f;
        while (_heapCount > 0)
        {
            var node = Pop();
            ref var current = ref nodes[node];
            if (current.Closed == search)
                continue;
            current.Closed = search;
            visited++;
            if (node == goal)
            {
                LastSearchVisited = visited;
                return true;
            }
            var g = current.G;
            var x = (node % stride) - 1;
            var z = (node / stride) - 1;
            // Straight steps first; a diagonal needs both straight cells beside it open.
            var east = walkable[node + 1];
            var west = walkable[node - 1];
            var north = walkable[node + stride];
            var south = walkable[node - stride];
            if (east)
                Relax(node, node + 1, x + 1, z, g + 1f);
            if (west)
                Relax(node, node - 1, x - 1, z, g + 1f);
            if (north)
                Relax(node, node + stride, x, z + 1, g + 1f);
            if (south)
                Relax(node, node - stride, x, z - 1, g + 1f);
            if (east && north && walkable[node + stride + 1])
                Relax(node, node + stride + 1, x + 1, z + 1, g + Diagonal);
            if (west && north && walkable[node + stride - 1])
                Relax(node, node + stride - 1, x - 1, z + 1, g + Diagonal);
            if (east && south && walkable[node - stride + 1])
                Relax(node, node - stride + 1, x + 1, z - 1, g + Diagonal);
            if (west && south && walkable[node - stride - 1])
                Relax(node, node - stride - 1, x - 1, z - 1, g + Diagonal);
        }
        LastSearchVisited = visited;
        return false;

        void Relax(int from, int n, int nx, int nz, float ng)
        {
            ref var next = ref nodes[n];
            if (next.Closed == search || (next.Seen == search && ng >= next.G))
                return;
            next.Seen = search;
            next.G = ng;
            next.Parent = from;
            Push(n, ng + Heuristic(nx, nz, gx, gz));
        }
    }

    /// <summary>Over 1 the search heads for the goal more greedily: far fewer cells, paths a little longer before straightening.</summary>
    private const float HeuristicWeight = 2f;

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance, weighted.
        return (Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz))) * HeuristicWeight;
    }

    private void Push(int node, float f)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapF[parent] <= f)
                break;
            _heapNode[i] = _heapNode[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapF[i] = f;
    }

    private int Pop()
    {
        var top = _heapNode[0];
        var last = --_heapCount;
        if (last > 0)
        {
            var node = _heapNode[last];
            var f = _heapF[last];
            var i = 0;
            while (true)
            {
                var child = (i * 2) + 1;
                if (child >= last)
                    break;
                if (child + 1 < last && _heapF[child + 1] < _heapF[child])
                    child++;
                if (_heapF[child] >= f)
                    break;
                _heapNode[i] = _heapNode[child];
                _heapF[i] = _heapF[child];
                i = child;
            }
            _heapNode[i] = node;
            _heapF[i] = f;
        }
        return top;
    }
}
