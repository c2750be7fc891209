using System.Numerics;

namespace Ironweb.Engine.Physics;

/// <summary>
/// Ground with relief: heights on a square grid over the XZ plane, each cell split into two
/// triangles along the same diagonal (from its low-X low-Z corner to its high-X high-Z corner).
/// Heights between the samples are read off those flat triangles, so a mesh drawn from the same
/// grid and the same split is exactly the surface walkers stand on. Outside the grid the edge
/// samples carry on outward.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    /// <param name="origin">World X and Z of sample (0, 0).</param>
    /// <param name="cellSize">Metres between neighbouring samples.</param>
    /// <param name="columns">Samples along X (at least 2).</param>
    /// <param name="rows">Samples along Z (at least 2).</param>
    public HeightField(Vector2 origin, float cellSize, int columns, int rows)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A height field's cells need a size above 0.");
        if (columns < 2 || rows < 2)
            throw new ArgumentOutOfRangeException(nameof(columns), $"A height field needs at least 2 x 2 samples, not {columns} x {rows}.");
        Origin = origin;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        _heights = new float[columns * rows];
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>World X and Z of the far corner.</summary>
    public Vector2 End => Origin + (new Vector2(Columns - 1, Rows - 1) * CellSize);

    /// <summary>The height of sample (column, row).</summary>
    public float this[int column, int row]
    {
        get => _heights[(row * Columns) + column];
        set => _heights[(row * Columns) + column] = value;
    }

    /// <summary>Fills every sample from a function of its world X and Z.</summary>
    public void Fill(Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var p = SamplePosition(c, r);
                _heights[(r * Columns) + c] = height(p.X, p.Y);
            }
        }
    }

    /// <summary>World X and Z of sample (column, row).</summary>
    public Vector2 SamplePosition(int column, int row) => Origin + (new Vector2(column, row) * CellSize);

    /// <summary>The ground's height under world (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        Locate(x, z, out var c, out var r, out var fx, out var fz);
        var h00 = this[c, r];
        var h11 = this[c + 1, r + 1];
        // Below the diagonal (fx >= fz) the triangle is (0,0) (1,0) (1,1); above it (0,0) (1,1) (0,1).
        return fx >= fz
            ? h00 + ((this[c + 1, r] - h00) * fx) + ((h11 - this[c + 1, r]) * fz)
            : h00 + ((h11 - this[c, r + 1]) * fx) + ((this[c, r + 1] - h00) * fz);
    }

    /// <summary>The upward unit normal of the triangle under world (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        Locate(x, z, out var c, out var r, out var fx, out var fz);
        var h00 = this[c, r];
        var h11 = this[c + 1, r + 1];
        float dx, dz;
        if (fx >= fz)
        {
            dx = this[c + 1, r] - h00;
            dz = h11 - this[c + 1, r];
        }
        else
        {
            dx = h11 - this[c, r + 1];
            dz = this[c, r + 1] - h00;
        }
        // Rise per cell along X and Z; the normal leans against both.
        return Vector3.Normalize(new Vector3(-dx, CellSize, -dz));
    }

    /// <summary>The cell holding (x, z), clamped into the grid, and where in it the point lies (0 to 1 each way).</summary>
    private void Locate(float x, float z, out int column, out int row, out float fx, out float fz)
    {
        var gx = Math.Clamp((x - Origin.X) / CellSize, 0f, Columns - 1);
        var gz = Math.Clamp((z - Origin.Y) / CellSize, 0f, Rows - 1);
        column = Math.Min((int)gx, Columns - 2);
        row = Math.Min((int)gz, Rows - 2);
        fx = gx - column;
        fz = gz - row;
    }
}
