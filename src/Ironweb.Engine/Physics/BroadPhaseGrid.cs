using System.Numerics;

namespace Ironweb.Engine.Physics;

/// <summary>
/// Where colliders are, for finding what may touch: a hashed grid of square columns over the
/// ground plane (X and Z). Each proxy (one per collider) sits in every column its bounds cover;
/// one whose bounds cover very many columns, or are not finite, sits in a short list every query
/// visits. A query lists each proxy once, and walking a ray visits columns nearest first, so the
/// cost of a query follows what is near it, not how many colliders there are in all. Nothing here
/// allocates once the arrays have grown to the world's size.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Side of a column in metres: about the size of a crate or a wagon's width.</summary>
    public const float CellSize = 4f;

    /// <summary>A proxy covering more columns than this is kept in the list every query visits.</summary>
    public const int MaxCellsPerProxy = 64;

    private const float InverseCellSize = 1f / CellSize;

    /// <summary>Rounding allowance where a ray meets a column's edge at the distance of a hit.</summary>
    private const float EdgeSlack = 0.01f;

    // Entries: one per (proxy, column), in a doubly linked list per hash bucket and a singly linked list per proxy.
    private int[] _entryProxy = new int[256];
    private int[] _entryCellX = new int[256];
    private int[] _entryCellZ = new int[256];
    private int[] _entryBucketNext = new int[256];
    private int[] _entryBucketPrev = new int[256];
    private int[] _entryOwnerNext = new int[256];
    private int _entryCount;
    private int _entryFree = -1;
    private int _entriesInUse;

    private int[] _buckets = NewBuckets(256);
    private int _bucketMask = 255;

    // Proxies.
    private int[] _proxyFirstEntry = new int[64];
    private CellRange[] _proxyCells = new CellRange[64];
    private int[] _proxyLargeIndex = new int[64];
    private int[] _proxySeen = new int[64];
    private int _proxyCount;
    private int _proxyFree = -1;
    private int[] _large = new int[16];
    private int _largeCount;
    private int _stamp;

    // Columns that have ever held an entry, for clipping rays.
    private int _minCellX = int.MaxValue;
    private int _minCellZ = int.MaxValue;
    private int _maxCellX = int.MinValue;
    private int _maxCellZ = int.MinValue;

    private struct CellRange
    {
        public int MinX;
        public int MinZ;
        public int MaxX;
        public int MaxZ;
        public bool Placed;

        public readonly bool SameAs(in CellRange other) =>
            Placed == other.Placed && MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ;
    }

    /// <summary>Proxies kept in the list every query visits.</summary>
    public int LargeCount => _largeCount;

    private static int[] NewBuckets(int size)
    {
        var buckets = new int[size];
        Array.Fill(buckets, -1);
        return buckets;
    }

    /// <summary>A new proxy, placed nowhere until it is first moved.</summary>
    public int Add()
    {
        int proxy;
        if (_proxyFree >= 0)
        {
            proxy = _proxyFree;
            _proxyFree = _proxyFirstEntry[proxy];
        }
        else
        {
            if (_proxyCount == _proxyFirstEntry.Length)
            {
                var size = _proxyCount * 2;
                Array.Resize(ref _proxyFirstEntry, size);
                Array.Resize(ref _proxyCells, size);
                Array.Resize(ref _proxyLargeIndex, size);
                Array.Resize(ref _proxySeen, size);
            }
            proxy = _proxyCount++;
        }
        _proxyFirstEntry[proxy] = -1;
        _proxyCells[proxy] = default;
        _proxyLargeIndex[proxy] = -1;
        _proxySeen[proxy] = 0;
        return proxy;
    }

    /// <summary>Takes a proxy out of the grid and frees its number.</summary>
    public void Remove(int proxy)
    {
        Unplace(proxy);
        _proxyCells[proxy] = default;
        // The free list runs through the first-entry array of free proxies.
        _proxyFirstEntry[proxy] = _proxyFree;
        _proxyFree = proxy;
    }

    /// <summary>Places a proxy for new bounds; nothing changes when they cover the same columns as before.</summary>
    public void Move(int proxy, Vector3 min, Vector3 max)
    {
        var range = RangeOf(min, max, out var large);
        if (range.SameAs(_proxyCells[proxy]) && (_proxyLargeIndex[proxy] >= 0) == large)
            return;
        Unplace(proxy);
        _proxyCells[proxy] = range;
        if (large)
        {
            if (_largeCount == _large.Length)
                Array.Resize(ref _large, _largeCount * 2);
            _proxyLargeIndex[proxy] = _largeCount;
            _large[_largeCount++] = proxy;
            return;
        }
        GrowExtent(range);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
                Insert(proxy, x, z);
        }
    }

    private static CellRange RangeOf(Vector3 min, Vector3 max, out bool large)
    {
        large = false;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)
            || MathF.Abs(min.X) > 1e8f || MathF.Abs(min.Z) > 1e8f || MathF.Abs(max.X) > 1e8f || MathF.Abs(max.Z) > 1e8f)
        {
            large = true;
            return new CellRange { Placed = true };
        }
        var range = new CellRange
        {
            MinX = Cell(min.X),
            MinZ = Cell(min.Z),
            MaxX = Cell(max.X),
            MaxZ = Cell(max.Z),
            Placed = true,
        };
        var cells = ((long)range.MaxX - range.MinX + 1) * ((long)range.MaxZ - range.MinZ + 1);
        large = cells > MaxCellsPerProxy;
        return range;
    }

    private static int Cell(float v) => (int)MathF.Floor(v * InverseCellSize);

    private void GrowExtent(in CellRange range)
    {
        _minCellX = Math.Min(_minCellX, range.MinX);
        _minCellZ = Math.Min(_minCellZ, range.MinZ);
        _maxCellX = Math.Max(_maxCellX, range.MaxX);
        _maxCellZ = Math.Max(_maxCellZ, range.MaxZ);
    }

    private void Unplace(int proxy)
    {
        var largeIndex = _proxyLargeIndex[proxy];
        if (largeIndex >= 0)
        {
            var last = _large[--_largeCount];
            _large[largeIndex] = last;
            _proxyLargeIndex[last] = largeIndex;
            _proxyLargeIndex[proxy] = -1;
        }
        var e = _proxyFirstEntry[proxy];
        while (e >= 0)
        {
            var next = _entryOwnerNext[e];
            UnlinkFromBucket(e);
            _entryBucketNext[e] = _entryFree;
            _entryFree = e;
            _entriesInUse--;
            e = next;
        }
        _proxyFirstEntry[proxy] = -1;
    }

    /// <summary>Column entries in use now.</summary>
    public int EntriesInUse => _entriesInUse;

    /// <summary>Makes room for <paramref name="entries"/> column entries, so that placing up to that many later grows nothing.</summary>
    public void Reserve(int entries)
    {
        if (entries > _entryProxy.Length)
        {
            var size = _entryProxy.Length;
            while (size < entries)
                size *= 2;
            Array.Resize(ref _entryProxy, size);
            Array.Resize(ref _entryCellX, size);
            Array.Resize(ref _entryCellZ, size);
            Array.Resize(ref _entryBucketNext, size);
            Array.Resize(ref _entryBucketPrev, size);
            Array.Resize(ref _entryOwnerNext, size);
        }
        var buckets = _buckets.Length;
        while (buckets < entries)
            buckets *= 2;
        if (buckets != _buckets.Length)
            Rehash(buckets);
    }

    private static int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u));

    private void Insert(int proxy, int x, int z)
    {
        if (_entriesInUse + 1 > _buckets.Length)
            Rehash(_buckets.Length * 2);
        int e;
        if (_entryFree >= 0)
        {
            e = _entryFree;
            _entryFree = _entryBucketNext[e];
        }
        else
        {
            if (_entryCount == _entryProxy.Length)
            {
                var size = _entryCount * 2;
                Array.Resize(ref _entryProxy, size);
                Array.Resize(ref _entryCellX, size);
                Array.Resize(ref _entryCellZ, size);
                Array.Resize(ref _entryBucketNext, size);
                Array.Resize(ref _entryBucketPrev, size);
                Array.Resize(ref _entryOwnerNext, size);
            }
            e = _entryCount++;
        }
        _entriesInUse++;
        _entryProxy[e] = proxy;
        _entryCellX[e] = x;
        _entryCellZ[e] = z;
        _entryOwnerNext[e] = _proxyFirstEntry[proxy];
        _proxyFirstEntry[proxy] = e;
        LinkToBucket(e);
    }

    private void LinkToBucket(int e)
    {
        var bucket = Hash(_entryCellX[e], _entryCellZ[e]) & _bucketMask;
        var head = _buckets[bucket];
        _entryBucketPrev[e] = -1;
        _entryBucketNext[e] = head;
        if (head >= 0)
            _entryBucketPrev[head] = e;
        _buckets[bucket] = e;
    }

    private void UnlinkFromBucket(int e)
    {
        var prev = _entryBucketPrev[e];
        var next = _entryBucketNext[e];
        if (prev >= 0)
            _entryBucketNext[prev] = next;
        else
            _buckets[Hash(_entryCellX[e], _entryCellZ[e]) & _bucketMask] = next;
        if (next >= 0)
            _entryBucketPrev[next] = prev;
    }

    private void Rehash(int size)
    {
        _buckets = NewBuckets(size);
        _bucketMask = size - 1;
        for (var p = 0; p < _proxyCount; p++)
        {
            if (!_proxyCells[p].Placed)
                continue;
            for (var e = _proxyFirstEntry[p]; e >= 0; e = _entryOwnerNext[e])
                LinkToBucket(e);
        }
    }

    /// <summary>Adds to <paramref name="proxies"/>, once each, the proxies whose columns meet the box's and those in the list every query visits.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> proxies)
    {
        var stamp = NextStamp();
        AddLarge(proxies, stamp);
        var range = RangeOf(min, max, out var large);
        if (large)
        {
            // A query as wide as the world: every placed proxy.
            for (var p = 0; p < _proxyCount; p++)
            {
                if (_proxyCells[p].Placed && _proxySeen[p] != stamp)
                {
                    _proxySeen[p] = stamp;
                    proxies.Add(p);
                }
            }
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
                AddCell(x, z, proxies, stamp);
        }
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_proxySeen);
            _stamp = 1;
        }
        return _stamp;
    }

    private void AddLarge(List<int> proxies, int stamp)
    {
        for (var k = 0; k < _largeCount; k++)
        {
            var p = _large[k];
            _proxySeen[p] = stamp;
            proxies.Add(p);
        }
    }

    private void AddCell(int x, int z, List<int> proxies, int stamp)
    {
        for (var e = _buckets[Hash(x, z) & _bucketMask]; e >= 0; e = _entryBucketNext[e])
        {
            if (_entryCellX[e] != x || _entryCellZ[e] != z)
                continue;
            var p = _entryProxy[e];
            if (_proxySeen[p] == stamp)
                continue;
            _proxySeen[p] = stamp;
            proxies.Add(p);
        }
    }

    /// <summary>
    /// Starts a walk along a ray: the proxies in the list every query visits are added at once,
    /// then each <see cref="RayWalk.Next"/> adds those of the next column the ray crosses, nearest first.
    /// </summary>
    public RayWalk BeginRay(Vector3 origin, Vector3 direction, float maxDistance, List<int> proxies)
    {
        var stamp = NextStamp();
        AddLarge(proxies, stamp);
        return new RayWalk(this, origin, direction, maxDistance, stamp);
    }

    /// <summary>Columns along a ray in the order it crosses them (a 2D digital differential walk), clipped to the columns ever used.</summary>
    public struct RayWalk
    {
        private readonly BroadPhaseGrid _grid;
        private readonly int _stamp;
        private readonly int _stepX;
        private readonly int _stepZ;
        private readonly float _deltaX;
        private readonly float _deltaZ;
        private readonly float _exit;
        private float _nextX;
        private float _nextZ;
        private float _enter;
        private int _x;
        private int _z;
        private bool _done;

        internal RayWalk(BroadPhaseGrid grid, Vector3 origin, Vector3 direction, float maxDistance, int stamp)
        {
            _grid = grid;
            _stamp = stamp;
            _stepX = _stepZ = 0;
            _deltaX = _deltaZ = float.PositiveInfinity;
            _nextX = _nextZ = float.PositiveInfinity;
            _x = _z = 0;
            _enter = 0f;
            _exit = maxDistance;
            _done = grid._minCellX > grid._maxCellX;
            if (_done)
                return;
            // Clip the ray to the used columns' box on the ground plane.
            var minX = grid._minCellX * CellSize;
            var maxX = (grid._maxCellX + 1) * CellSize;
            var minZ = grid._minCellZ * CellSize;
            var maxZ = (grid._maxCellZ + 1) * CellSize;
            if (!Clip(origin.X, direction.X, minX, maxX, ref _enter, ref _exit) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref _enter, ref _exit))
            {
                _done = true;
                return;
            }
            var px = origin.X + (direction.X * _enter);
            var pz = origin.Z + (direction.Z * _enter);
            _x = Math.Clamp(Cell(px), grid._minCellX, grid._maxCellX);
            _z = Math.Clamp(Cell(pz), grid._minCellZ, grid._maxCellZ);
            if (direction.X > 0f)
            {
                _stepX = 1;
                _deltaX = CellSize / direction.X;
                _nextX = ((((_x + 1) * CellSize) - origin.X) / direction.X);
            }
            else if (direction.X < 0f)
            {
                _stepX = -1;
                _deltaX = -CellSize / direction.X;
                _nextX = (((_x * CellSize) - origin.X) / direction.X);
            }
            if (direction.Z > 0f)
            {
                _stepZ = 1;
                _deltaZ = CellSize / direction.Z;
                _nextZ = ((((_z + 1) * CellSize) - origin.Z) / direction.Z);
            }
            else if (direction.Z < 0f)
            {
                _stepZ = -1;
                _deltaZ = -CellSize / direction.Z;
                _nextZ = (((_z * CellSize) - origin.Z) / direction.Z);
            }
        }

        private static bool Clip(float origin, float direction, float min, float max, ref float enter, ref float exit)
        {
            if (direction == 0f)
                return origin >= min && origin <= max;
            var t0 = (min - origin) / direction;
            var t1 = (max - origin) / direction;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            return enter <= exit;
        }

        /// <summary>
        /// Adds the proxies of the next column, once each, unless the ray enters it beyond
        /// <paramref name="within"/> (the nearest hit so far) or has left the used columns.
        /// </summary>
        public bool Next(float within, List<int> proxies)
        {
            if (_done || _enter > within + EdgeSlack || _enter > _exit + EdgeSlack)
                return false;
            _grid.AddCell(_x, _z, proxies, _stamp);
            // Step into whichever neighbour the ray reaches first.
            if (_nextX < _nextZ)
            {
                _enter = _nextX;
                _nextX += _deltaX;
                _x += _stepX;
                _done = _x < _grid._minCellX || _x > _grid._maxCellX;
            }
            else if (_stepZ != 0)
            {
                _enter = _nextZ;
                _nextZ += _deltaZ;
                _z += _stepZ;
                _done = _z < _grid._minCellZ || _z > _grid._maxCellZ;
            }
            else
            {
                // Straight up or down: one column only.
                _done = true;
            }
            return true;
        }
    }
}
