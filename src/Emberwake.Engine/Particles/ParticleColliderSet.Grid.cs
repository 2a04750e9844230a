using System.Numerics;
using System.Runtime.Intrinsics;

namespace Emberwake.Engine.Particles;

/// <summary>The grid: with more than a few colliders, each cell of a coarse grid over the system's box holds a
/// bit per collider whose bounds reach into it.</summary>
internal sealed partial class ParticleColliderSet
{
    private const int MaxCellsPerAxis = 32;
    private const int TargetCells = 4096;

    // The grid: per cell, words of collider bits; cell (x, y, z) starts at ((z * ny + y) * nx + x) * words.
    private ulong[] _cells = [];
    private bool _gridded;
    private int _words;
    private int _nx;
    private int _ny;
    private int _nz;
    private Vector3 _gridMin;
    private Vector3 _cellsPerUnit;

    // The axes are rounded up and a flat box uses fewer of them, so a grid takes up to about twice its target.
    private void ReserveGrid(int colliders)
    {
        var needed = 2 * TargetCells * ((colliders + 63) / 64);
        if (_cells.Length < needed)
        {
            _cells = new ulong[needed];
        }
    }

    /// <summary>Ends a gathering: with more than a few colliders, bins them into a grid over the world box
    /// [<paramref name="min"/>, <paramref name="max"/>] that every particle move of the step lies in.</summary>
    public void Seal(Vector3 min, Vector3 max)
    {
        _gridded = false;
        if (Count <= LinearLimit)
        {
            return;
        }

        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var cell = MathF.Cbrt(size.X * size.Y * size.Z / TargetCells);
        _nx = Math.Clamp((int)MathF.Ceiling(size.X / cell), 1, MaxCellsPerAxis);
        _ny = Math.Clamp((int)MathF.Ceiling(size.Y / cell), 1, MaxCellsPerAxis);
        _nz = Math.Clamp((int)MathF.Ceiling(size.Z / cell), 1, MaxCellsPerAxis);
        _words = (Count + 63) / 64;
        var needed = _nx * _ny * _nz * _words;
        if (_cells.Length < needed)
        {
            _cells = new ulong[needed];
        }
        else
        {
            Array.Clear(_cells, 0, needed);
        }

        _gridMin = min;
        _cellsPerUnit = new Vector3(_nx, _ny, _nz) / size;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var c = ref _colliders[i];
            CellRange(c.BoundsMin, c.BoundsMax, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
            var word = i >> 6;
            var bit = 1UL << (i & 63);
            for (var z = z0; z <= z1; z++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        _cells[(((((z * _ny) + y) * _nx) + x) * _words) + word] |= bit;
                    }
                }
            }
        }

        _gridded = true;
    }

    private bool AnyInCells(Vector3 min, Vector3 max)
    {
        CellRange(min, max, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
        var cells = _cells;
        var words = _words;
        ulong any = 0;
        ulong first = 0;
        for (var z = z0; z <= z1; z++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var row = (((z * _ny) + y) * _nx) * words;
                for (var i = row + (x0 * words); i < row + ((x1 + 1) * words); i += words)
                {
                    first |= cells[i];
                    for (var w = 0; w < words; w++)
                    {
                        any |= cells[i + w];
                    }
                }
            }
        }

        if (any == 0)
        {
            return false;
        }

        if (words > 1)
        {
            return true;
        }

        // A cell is coarse; the bounds of the few colliders binned there settle most cases.
        var low = min.AsVector128();
        var high = max.AsVector128();
        var bounds = _bounds;
        while (first != 0)
        {
            var c = BitOperations.TrailingZeroCount(first) * 2;
            first &= first - 1;
            if (Vector128.GreaterThanOrEqualAll(high, bounds[c]) & Vector128.LessThanOrEqualAll(low, bounds[c + 1]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>ORs the collider bits of the cells that the box [min, max] touches into <paramref name="into"/>.</summary>
    private void GatherCandidates(Vector3 min, Vector3 max, Span<ulong> into)
    {
        into.Clear();
        CellRange(min, max, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = ((((z * _ny) + y) * _nx) + x) * _words;
                    for (var w = 0; w < into.Length; w++)
                    {
                        into[w] |= _cells[cell + w];
                    }
                }
            }
        }
    }

    private void CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var low = (min - _gridMin) * _cellsPerUnit;
        var high = (max - _gridMin) * _cellsPerUnit;
        x0 = Cell(low.X, _nx);
        y0 = Cell(low.Y, _ny);
        z0 = Cell(low.Z, _nz);
        x1 = Cell(high.X, _nx);
        y1 = Cell(high.Y, _ny);
        z1 = Cell(high.Z, _nz);
    }

    // Clamped, so that what lies beyond the grid's box counts as its edge cells (never missed).
    private static int Cell(float v, int n) => v <= 0f ? 0 : v >= n ? n - 1 : (int)v;
}
