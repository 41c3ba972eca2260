using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Tazzle.Engine;

/// <summary>
/// Finds the overlaps of trigger colliders after each physics step, without sensor fixtures in the physics
/// world (which cost a moving board most of its step and its garbage). Each trigger is binned by the centre of
/// its box in a uniform grid whose cell is at least the largest trigger's extent, so two triggers whose boxes
/// meet sit in the same or neighbouring cells: a trigger is tested against the later triggers of its own cell
/// and the triggers of four of its eight neighbours, and a solid fixture against the triggers of the cells its
/// box, grown by half a cell, covers. Every candidate pair comes up once. The pairing rules are the physics
/// world's: shapes on one body never pair, at least one side must be dynamic, and the layer matrix must let
/// both meet. While every body sleeps and no collider changed, the overlaps found last still stand and no
/// pass runs.
/// </summary>
internal static class TriggerOverlaps
{
    // A grid much finer than the trigger count (a far outlier stretching the bounds) gets coarser cells.
    private const int MinCells = 64;
    private const int CellsPerTrigger = 4;
    private const float MinCellSize = 1e-3f;
    private const float CoarserCells = 1.5f;
    private const float CellMargin = 1.001f;

    private static Item[] triggers = new Item[64];
    private static Item[] solids = new Item[64];
    private static int[] cellStarts = new int[MinCells + 1];
    private static int[] entries = new int[64];
    private static int triggerCount;
    private static int solidCount;
    private static float originX;
    private static float originY;
    private static float cellSize;
    private static int columns;
    private static int rows;

    /// <summary>
    /// Reports every overlap of this step to <see cref="TriggerContacts.Touch"/>. False when the pass was
    /// skipped because nothing moved or changed: the overlaps of the last pass still hold.
    /// </summary>
    public static bool Find(List<Collider2D> colliders, bool anyAwake, int step)
    {
        if (!anyAwake && !Physics2D.GeometryChanged)
        {
            return false;
        }

        Physics2D.GeometryChanged = false;
        Gather(colliders);
        if (triggerCount == 0)
        {
            return true;
        }

        BuildGrid();
        var items = triggers;
        for (var i = 0; i < triggerCount; i++)
        {
            ref var a = ref items[i];
            var x = a.X0;
            var y = a.Y0;
            var cell = y * columns + x;

            // A cell lists its triggers in ascending order: the later ones sit at its end.
            for (var e = cellStarts[cell + 1] - 1; e >= cellStarts[cell] && entries[e] > i; e--)
            {
                Test(ref a, entries[e], step);
            }

            if (x + 1 < columns)
            {
                TestCell(ref a, cell + 1, step);
            }

            if (y + 1 < rows)
            {
                var above = cell + columns;
                if (x > 0)
                {
                    TestCell(ref a, above - 1, step);
                }

                TestCell(ref a, above, step);
                if (x + 1 < columns)
                {
                    TestCell(ref a, above + 1, step);
                }
            }
        }

        var half = cellSize / 2;
        for (var i = 0; i < solidCount; i++)
        {
            ref var s = ref solids[i];
            if (!Cells(s.MinX - half, s.MinY - half, s.MaxX + half, s.MaxY + half, out var x0, out var y0, out var x1, out var y1))
            {
                continue;
            }

            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = y * columns + x;
                    for (var e = cellStarts[cell]; e < cellStarts[cell + 1]; e++)
                    {
                        ref var t = ref items[entries[e]];
                        if (Boxes(ref s, ref t) && Meet(ref t, ref s))
                        {
                            TriggerContacts.Touch(t.Collider, s.Collider, step);
                        }
                    }
                }
            }
        }

        return true;
    }

    public static void Clear()
    {
        Array.Clear(triggers);
        Array.Clear(solids);
        triggerCount = 0;
        solidCount = 0;
    }

    private static void TestCell(ref Item a, int cell, int step)
    {
        for (var e = cellStarts[cell]; e < cellStarts[cell + 1]; e++)
        {
            Test(ref a, entries[e], step);
        }
    }

    private static void Test(ref Item a, int j, int step)
    {
        ref var b = ref triggers[j];
        if (Boxes(ref a, ref b) && Meet(ref a, ref b))
        {
            TriggerContacts.Touch(a.Collider, b.Collider, step);
        }
    }

    private static void Gather(List<Collider2D> colliders)
    {
        triggerCount = 0;
        solidCount = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.TriggerShape is { } shape)
            {
                var rb = c.MessageBody;
                var body = rb?.Body;
                if (rb != null && body == null)
                {
                    continue;
                }

                ref var item = ref Next(ref triggers, ref triggerCount);
                var xf = c.StaticPose;
                body?.GetTransform(out xf);
                item.Set(c, shape, ref xf, body, body != null && body.BodyType == BodyType.Dynamic);
            }
            else if (c.Fixture is { } fixture)
            {
                ref var item = ref Next(ref solids, ref solidCount);
                var body = fixture.Body;
                body.GetTransform(out var xf);
                item.Set(c, fixture.Shape, ref xf, body, body.BodyType == BodyType.Dynamic);
            }
        }

        // Cleared slots past the count let go of colliders that left.
        Array.Clear(triggers, triggerCount, triggers.Length - triggerCount);
        Array.Clear(solids, solidCount, solids.Length - solidCount);
    }

    private static ref Item Next(ref Item[] items, ref int count)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        return ref items[count++];
    }

    /// <summary>Sizes the grid to the triggers' centres and bins every trigger in its centre's cell (a counting sort by cell).</summary>
    private static void BuildGrid()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, extent = MinCellSize;
        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            var cx = (t.MinX + t.MaxX) / 2;
            var cy = (t.MinY + t.MaxY) / 2;
            minX = MathF.Min(minX, cx);
            minY = MathF.Min(minY, cy);
            maxX = MathF.Max(maxX, cx);
            maxY = MathF.Max(maxY, cy);
            extent = MathF.Max(extent, MathF.Max(t.MaxX - t.MinX, t.MaxY - t.MinY));
        }

        var maxCells = Math.Max(MinCells, CellsPerTrigger * triggerCount);
        var spanX = maxX - minX;
        var spanY = maxY - minY;
        // A hair over the largest extent, so rounding cannot push two touching boxes two cells apart.
        cellSize = extent * CellMargin;
        while ((long)((int)(spanX / cellSize) + 1) * ((int)(spanY / cellSize) + 1) > maxCells)
        {
            cellSize *= CoarserCells;
        }

        originX = minX;
        originY = minY;
        columns = (int)(spanX / cellSize) + 1;
        rows = (int)(spanY / cellSize) + 1;
        var cells = columns * rows;
        if (cellStarts.Length < cells + 1)
        {
            cellStarts = new int[Math.Max(cells + 1, cellStarts.Length * 2)];
        }

        if (entries.Length < triggerCount)
        {
            entries = new int[Math.Max(triggerCount, entries.Length * 2)];
        }

        Array.Clear(cellStarts, 0, cells + 1);
        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            t.X0 = Math.Min(columns - 1, (int)(((t.MinX + t.MaxX) / 2 - originX) / cellSize));
            t.Y0 = Math.Min(rows - 1, (int)(((t.MinY + t.MaxY) / 2 - originY) / cellSize));
            cellStarts[t.Y0 * columns + t.X0 + 1]++;
        }

        for (var c = 1; c <= cells; c++)
        {
            cellStarts[c] += cellStarts[c - 1];
        }

        // Filled from the back, so each cell ends up listing its triggers in ascending order.
        for (var i = triggerCount - 1; i >= 0; i--)
        {
            ref var t = ref triggers[i];
            entries[--cellStarts[t.Y0 * columns + t.X0 + 1]] = i;
        }

        // The back-filled counts now hold each cell's start; shift them into place.
        for (var c = 0; c < cells; c++)
        {
            cellStarts[c] = cellStarts[c + 1];
        }

        cellStarts[cells] = triggerCount;
    }

    /// <summary>The grid cells a box covers, clipped to the grid; false when it lies outside the grid.</summary>
    private static bool Cells(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor((minX - originX) / cellSize);
        y0 = (int)MathF.Floor((minY - originY) / cellSize);
        x1 = (int)MathF.Floor((maxX - originX) / cellSize);
        y1 = (int)MathF.Floor((maxY - originY) / cellSize);
        if (x1 < 0 || y1 < 0 || x0 >= columns || y0 >= rows)
        {
            return false;
        }

        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(columns - 1, x1);
        y1 = Math.Min(rows - 1, y1);
        return true;
    }

    private static bool Boxes(ref Item a, ref Item b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    /// <summary>Whether trigger <paramref name="a"/> and <paramref name="b"/>, whose boxes overlap, may pair and their shapes overlap.</summary>
    private static bool Meet(ref Item a, ref Item b)
    {
        if ((a.Owner != null && a.Owner == b.Owner) || (!a.Dynamic && !b.Dynamic)
            || (a.Mask & b.Category) == 0 || (a.Category & b.Mask) == 0)
        {
            return false;
        }

        if (a.Polygon == null && b.Polygon == null)
        {
            var dx = a.X - b.X;
            var dy = a.Y - b.Y;
            var r = a.Radius + b.Radius;
            return dx * dx + dy * dy < r * r;
        }

        return b.Polygon == null ? CircleOverlapsPolygon(ref b, ref a)
            : a.Polygon == null ? CircleOverlapsPolygon(ref a, ref b)

            // Polygon pairs (box triggers, rare) go to the library's distance test.
            : Collision.TestOverlap(a.Polygon, 0, b.Polygon, 0, ref a.Xf, ref b.Xf);
    }

    /// <summary>The circle's centre against the polygon's faces and corners, in the polygon's frame.</summary>
    private static bool CircleOverlapsPolygon(ref Item circle, ref Item polygon)
    {
        var shape = polygon.Polygon!;
        var c = AetherTransform.Divide(new AetherVector2(circle.X, circle.Y), ref polygon.Xf);
        var r = circle.Radius + shape.Radius;
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        var n = vertices.Count;
        var face = 0;
        var separation = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var s = Dot(normals[i], c - vertices[i]);
            if (s > r)
            {
                return false;
            }

            if (s > separation)
            {
                separation = s;
                face = i;
            }
        }

        if (separation <= 0)
        {
            return true;
        }

        var v1 = vertices[face];
        var v2 = vertices[face + 1 < n ? face + 1 : 0];
        if (Dot(c - v1, v2 - v1) <= 0)
        {
            return (c - v1).LengthSquared() < r * r;
        }

        if (Dot(c - v2, v1 - v2) <= 0)
        {
            return (c - v2).LengthSquared() < r * r;
        }

        return true;
    }

    private static float Dot(AetherVector2 a, AetherVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>One shape as the pass sees it: its box, its circle in world space or its polygon and pose, and its pairing data.</summary>
    private struct Item
    {
        public Collider2D Collider;

        /// <summary>The physics body the shape rides on; null for a static trigger, which rides on none.</summary>
        public object? Owner;
        public bool Dynamic;
        public uint Category;
        public uint Mask;
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public float X;
        public float Y;
        public float Radius;
        public PolygonShape? Polygon;
        public AetherTransform Xf;

        /// <summary>The grid cell of a trigger's centre.</summary>
        public int X0;
        public int Y0;

        public void Set(Collider2D collider, Shape shape, ref AetherTransform xf, object? owner, bool dynamic)
        {
            Collider = collider;
            Owner = owner;
            Dynamic = dynamic;
            Category = collider.FilterCategory;
            Mask = collider.FilterMask;
            if (shape is CircleShape circle)
            {
                var centre = AetherTransform.Multiply(circle.Position, ref xf);
                var r = circle.Radius;
                X = centre.X;
                Y = centre.Y;
                Radius = r;
                Polygon = null;
                MinX = X - r;
                MinY = Y - r;
                MaxX = X + r;
                MaxY = Y + r;
                return;
            }

            Polygon = shape as PolygonShape;
            Xf = xf;
            shape.ComputeAABB(out var box, ref xf, 0);
            MinX = box.LowerBound.X;
            MinY = box.LowerBound.Y;
            MaxX = box.UpperBound.X;
            MaxY = box.UpperBound.Y;
        }
    }
}
