using System.Runtime.CompilerServices;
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
/// meet sit in the same or neighbouring cells. A solid circle that lies inside a trigger circle of its own body
/// (a ball inside its neighbour sensor) is left out of the grid: it can meet another trigger only where that
/// trigger meets its coverer, so it is tested with each such pair of triggers that overlap. Every other solid
/// fixture is binned in every cell its box, grown by half a cell, covers, so it sits in the cell of every
/// trigger whose box it meets. A trigger is then tested against the later triggers of its own cell, the
/// triggers of four of its eight neighbours and the solids of its cell: every candidate pair comes up once, and
/// all of one trigger's pairs come up while it is tested, so looking them up stays within its own pair list. The
/// pairing rules are the physics world's: shapes on one body never pair, at least one side must be dynamic, and
/// the layer matrix must let both meet. Two shapes that are both as they were in the last pass (asleep, static, or
/// not moved) meet as they did then: their pair, if any, carries on without a test. While every body sleeps and no
/// collider changed, the overlaps found last still stand and no pass runs.
/// </summary>
internal static class TriggerOverlaps
{
    // A grid much finer than the trigger count (a far outlier stretching the bounds) gets coarser cells.
    private const int MinCells = 64;
    private const int CellsPerTrigger = 4;
    private const float MinCellSize = 1e-3f;
    private const float CoarserCells = 1.5f;
    private const float CellMargin = 1.001f;

    // A covered solid keeps this share of its coverer's radius clear, far beyond rounding.
    private const float CoverSlack = 1e-3f;

    private const int FirstItems = 64;

    private static Item[] triggers = new Item[FirstItems];
    private static Item[] solids = new Item[FirstItems];
    private static int[] cellStarts = new int[MinCells + 1];
    private static int[] entries = new int[FirstItems];

    // One trigger's candidates whose circles meet (or that are polygons), in the order the grid yields them.
    private static int[] near = new int[FirstItems];
    private static int[] solidStarts = new int[MinCells + 1];
    private static int[] solidEntries = new int[FirstItems];
    private static int[] covered = new int[FirstItems];
    private static bool coverStale = true;
    private static int triggerCount;
    private static int solidCount;
    private static float originX;
    private static float originY;
    private static float cellSize;
    private static int columns;
    private static int rows;

    /// <summary>
    /// Marks every known overlap of this step seen and hands new ones to <see cref="TriggerContacts.Begin"/>. False
    /// when the pass was skipped because nothing moved or changed: the overlaps of the last pass still hold.
    /// </summary>
    public static bool Find(List<Collider2D> colliders, bool anyAwake, int step)
    {
        if (!anyAwake && !Physics2D.GeometryChanged)
        {
            return false;
        }

        var changed = Physics2D.GeometryChanged;
        Physics2D.GeometryChanged = false;
        Gather(colliders, changed, step);
        if (triggerCount == 0)
        {
            return true;
        }

        BuildGrid();
        BinSolids();
        var items = triggers;
        for (var i = 0; i < triggerCount; i++)
        {
            ref var a = ref items[i];
            if (a.Still)
            {
                KeepStillPairs(ref a, step);
            }

            var x = a.X0;
            var y = a.Y0;
            var cell = y * columns + x;
            var polygon = a.Polygon != null;
            var n = 0;

            // A cell lists its triggers in ascending order: the later ones sit at its end.
            for (var e = cellStarts[cell + 1] - 1; e >= cellStarts[cell] && entries[e] > i; e--)
            {
                n = Near(ref a, polygon, entries[e], n);
            }

            if (x + 1 < columns)
            {
                for (var e = cellStarts[cell + 1]; e < cellStarts[cell + 2]; e++)
                {
                    n = Near(ref a, polygon, entries[e], n);
                }
            }

            if (y + 1 < rows)
            {
                // The three cells above sit side by side in one row, so their triggers form one run of entries.
                var above = cell + columns;
                var first = x > 0 ? above - 1 : above;
                var last = x + 1 < columns ? above + 1 : above;
                for (var e = cellStarts[first]; e < cellStarts[last + 1]; e++)
                {
                    n = Near(ref a, polygon, entries[e], n);
                }
            }

            for (var k = 0; k < n; k++)
            {
                TestTriggers(ref a, ref items[near[k]], step);
            }

            for (var e = solidStarts[cell]; e < solidStarts[cell + 1]; e++)
            {
                TestUnlessStill(ref a, ref solids[solidEntries[e]], step);
            }
        }

        return true;
    }

    /// <summary>Back to the buffers of a fresh start: what one board grew them to is not the next run's.</summary>
    public static void Clear()
    {
        triggers = new Item[FirstItems];
        solids = new Item[FirstItems];
        cellStarts = new int[MinCells + 1];
        entries = new int[FirstItems];
        near = new int[FirstItems];
        solidStarts = new int[MinCells + 1];
        solidEntries = new int[FirstItems];
        covered = new int[FirstItems];
        triggerCount = 0;
        solidCount = 0;
        coverStale = true;
        originX = 0;
        originY = 0;
        cellSize = 0;
        columns = 0;
        rows = 0;
    }

    /// <summary>
    /// Keeps trigger <paramref name="j"/> among <paramref name="a"/>'s candidates unless two circles miss, which leaves
    /// nothing to do. Kept without a branch: whether neighbours meet is a coin toss the processor cannot foresee.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Near(ref Item a, bool polygon, int j, int n)
    {
        ref var b = ref triggers[j];
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        var r = a.Radius + b.Radius;
        near[n] = j;
        return n + ((dx * dx + dy * dy < r * r) | polygon | (b.Polygon != null) ? 1 : 0);
    }

    /// <summary>
    /// Two triggers, and each against the solids the other covers: a solid inside a trigger of its own body meets
    /// another trigger only where that trigger meets its coverer, so two triggers that miss each other need no more tests.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TestTriggers(ref Item a, ref Item b, int step)
    {
        // Between shapes that all are as they were, every pair was carried over with the pairs of a still trigger.
        if (a.Still && b.Still && a.CoversStill && b.CoversStill)
        {
            return;
        }

        var meet = Test(ref a, ref b, step);
        if (!meet || (a.CoverCount | b.CoverCount) == 0)
        {
            return;
        }

        for (var k = b.CoverStart; k < b.CoverStart + b.CoverCount; k++)
        {
            TestUnlessStill(ref a, ref solids[covered[k]], step);
        }

        for (var k = a.CoverStart; k < a.CoverStart + a.CoverCount; k++)
        {
            TestUnlessStill(ref b, ref solids[covered[k]], step);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TestUnlessStill(ref Item a, ref Item solid, int step)
    {
        if (!a.Still || !solid.Still)
        {
            Test(ref a, ref solid, step);
        }
    }

    /// <summary>
    /// The pairs of a trigger that is as it was in the last pass, with shapes that are too: they meet as they did
    /// then, so each carries on; the tests between them are left out.
    /// </summary>
    private static void KeepStillPairs(ref Item a, int step)
    {
        var pairs = a.Pairs;
        var others = pairs.Others;
        for (var k = 0; k < others.Length; k++)
        {
            if (others[k].StillAt == step)
            {
                pairs[k].SeenAt = step;
            }
        }
    }

    /// <summary>
    /// Trigger <paramref name="a"/> against <paramref name="b"/>; a hit is looked up in <paramref name="a"/>'s pairs.
    /// Whether the shapes meet, paired or not.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Test(ref Item a, ref Item b, int step)
    {
        // Two circles, nearly every candidate, need no box test first.
        bool hit;
        if (a.Polygon == null && b.Polygon == null)
        {
            var dx = a.X - b.X;
            var dy = a.Y - b.Y;
            var r = a.Radius + b.Radius;
            hit = dx * dx + dy * dy < r * r;
        }
        else
        {
            hit = Boxes(ref a, ref b) && PolygonMeets(ref a, ref b);
        }

        if (!hit || !MayPair(ref a, ref b))
        {
            return hit;
        }

        // Nearly every hit is a known pair, marked here without a call.
        var known = a.Pairs.With(b.Collider, step);
        if (known != null)
        {
            known.SeenAt = step;
        }
        else
        {
            TriggerContacts.Begin(a.Collider, b.Collider, step);
        }

        return true;
    }

    private static void Gather(List<Collider2D> colliders, bool changed, int step)
    {
        var stale = changed || coverStale;
        coverStale = false;
        var triggersBefore = triggerCount;
        var solidsBefore = solidCount;
        triggerCount = 0;
        solidCount = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref readonly var shape = ref c.Overlap;
            if (shape.Shape == null)
            {
                continue;
            }

            var body = shape.Body;
            AetherTransform xf;
            if (body != null)
            {
                body.GetTransform(out xf);
            }
            else if (shape.Trigger && c.MessageBody == null)
            {
                xf = c.StaticPose;
            }
            else
            {
                // A trigger whose rigidbody left the world rides on nothing until it finds a body again.
                continue;
            }

            ref var item = ref shape.Trigger ? ref Next(ref triggers, ref triggerCount) : ref Next(ref solids, ref solidCount);

            // The coverage below names items by their place in these lists.
            stale |= item.Collider != c;
            item.Set(c, in shape, ref xf, body != null && body.BodyType == BodyType.Dynamic);
            if (item.Still)
            {
                c.StillAt = step;
            }
        }

        // Cleared slots past the count let go of colliders that left.
        Array.Clear(triggers, triggerCount, triggers.Length - triggerCount);
        Array.Clear(solids, solidCount, solids.Length - solidCount);
        if (stale || triggerCount != triggersBefore || solidCount != solidsBefore)
        {
            FindCovered();
        }

        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            var still = true;
            for (var k = t.CoverStart; k < t.CoverStart + t.CoverCount; k++)
            {
                still &= solids[covered[k]].Still;
            }

            t.CoversStill = still;
        }
    }

    /// <summary>
    /// Finds the solid circles that lie inside a trigger circle of their own body, with room to spare; such a solid
    /// is tested only against the triggers its coverer meets. Shapes keep their places on a body, so this holds
    /// until a collider changes or comes or goes.
    /// </summary>
    private static void FindCovered()
    {
        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            t.Collider.PassIndex = i;
            t.CoverCount = 0;
        }

        var count = 0;
        for (var j = 0; j < solidCount; j++)
        {
            ref var s = ref solids[j];
            s.CoveredBy = s.Polygon == null && s.Collider.MessageBody is { } rb ? Coverer(ref s, rb) : -1;
            if (s.CoveredBy >= 0)
            {
                triggers[s.CoveredBy].CoverCount++;
                count++;
            }
        }

        Fit(ref covered, count);
        var start = 0;
        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            t.CoverStart = start;
            start += t.CoverCount;
            t.CoverCount = 0;
        }

        for (var j = 0; j < solidCount; j++)
        {
            ref var s = ref solids[j];
            if (s.CoveredBy >= 0)
            {
                ref var t = ref triggers[s.CoveredBy];
                covered[t.CoverStart + t.CoverCount++] = j;
            }
        }
    }

    /// <summary>The trigger item on the solid's body whose circle holds the solid's, or -1.</summary>
    private static int Coverer(ref Item s, Rigidbody2D rb)
    {
        foreach (var c in rb.Colliders)
        {
            var i = c.PassIndex;
            if ((uint)i >= (uint)triggerCount || triggers[i].Collider != c)
            {
                continue;
            }

            ref var t = ref triggers[i];
            var dx = t.X - s.X;
            var dy = t.Y - s.Y;
            var room = t.Radius * (1 - CoverSlack) - s.Radius;
            if (t.Polygon == null && t.Owner == s.Owner && room > 0 && dx * dx + dy * dy <= room * room)
            {
                return i;
            }
        }

        return -1;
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
        Fit(ref cellStarts, cells + 1);
        Fit(ref entries, triggerCount);
        Fit(ref near, triggerCount);
        Array.Clear(cellStarts, 0, cells + 1);
        for (var i = 0; i < triggerCount; i++)
        {
            ref var t = ref triggers[i];
            t.X0 = Math.Min(columns - 1, (int)(((t.MinX + t.MaxX) / 2 - originX) / cellSize));
            t.Y0 = Math.Min(rows - 1, (int)(((t.MinY + t.MaxY) / 2 - originY) / cellSize));
            cellStarts[t.Y0 * columns + t.X0 + 1]++;
        }

        Starts(cellStarts, cells);

        // Filled from the back, so each cell ends up listing its triggers in ascending order.
        for (var i = triggerCount - 1; i >= 0; i--)
        {
            ref var t = ref triggers[i];
            entries[--cellStarts[t.Y0 * columns + t.X0 + 1]] = i;
        }

        Shift(cellStarts, cells, triggerCount);
    }

    /// <summary>Bins every solid in each cell its box, grown by half a cell, covers; solids off the grid meet no trigger.</summary>
    private static void BinSolids()
    {
        var cells = columns * rows;
        Fit(ref solidStarts, cells + 1);
        Array.Clear(solidStarts, 0, cells + 1);
        var total = 0;
        for (var i = 0; i < solidCount; i++)
        {
            ref var s = ref solids[i];
            Cover(ref s);
            for (var y = s.Y0; y <= s.Y1; y++)
            {
                for (var x = s.X0; x <= s.X1; x++)
                {
                    solidStarts[y * columns + x + 1]++;
                    total++;
                }
            }
        }

        Starts(solidStarts, cells);
        Fit(ref solidEntries, total);
        for (var i = solidCount - 1; i >= 0; i--)
        {
            ref var s = ref solids[i];
            for (var y = s.Y0; y <= s.Y1; y++)
            {
                for (var x = s.X0; x <= s.X1; x++)
                {
                    solidEntries[--solidStarts[y * columns + x + 1]] = i;
                }
            }
        }

        Shift(solidStarts, cells, total);
    }

    private static void Fit(ref int[] array, int length)
    {
        if (array.Length < length)
        {
            array = new int[Math.Max(length, array.Length * 2)];
        }
    }

    /// <summary>Turns per-cell counts (at index cell + 1) into each cell's end.</summary>
    private static void Starts(int[] starts, int cells)
    {
        for (var c = 1; c <= cells; c++)
        {
            starts[c] += starts[c - 1];
        }
    }

    /// <summary>The back-filled counts now hold each cell's start; shift them into place.</summary>
    private static void Shift(int[] starts, int cells, int total)
    {
        for (var c = 0; c < cells; c++)
        {
            starts[c] = starts[c + 1];
        }

        starts[cells] = total;
    }

    /// <summary>The cells a solid's grown box covers, clipped to the grid; none when it lies outside the grid.</summary>
    private static void Cover(ref Item s)
    {
        if (s.CoveredBy >= 0)
        {
            // Met through its coverer instead.
            s.X0 = s.Y0 = 0;
            s.X1 = s.Y1 = -1;
            return;
        }

        var half = cellSize / 2;
        var x0 = (int)MathF.Floor((s.MinX - half - originX) / cellSize);
        var y0 = (int)MathF.Floor((s.MinY - half - originY) / cellSize);
        var x1 = (int)MathF.Floor((s.MaxX + half - originX) / cellSize);
        var y1 = (int)MathF.Floor((s.MaxY + half - originY) / cellSize);
        if (x1 < 0 || y1 < 0 || x0 >= columns || y0 >= rows)
        {
            // An empty range, so the fill skips it too.
            s.X0 = s.Y0 = 0;
            s.X1 = s.Y1 = -1;
            return;
        }

        s.X0 = Math.Max(0, x0);
        s.Y0 = Math.Max(0, y0);
        s.X1 = Math.Min(columns - 1, x1);
        s.Y1 = Math.Min(rows - 1, y1);
    }

    private static bool Boxes(ref Item a, ref Item b) =>
        a.MinX <= b.MaxX && b.MinX <= a.MaxX && a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> may pair at all.</summary>
    private static bool MayPair(ref Item a, ref Item b) =>
        (a.Owner == null || a.Owner != b.Owner) && (a.Dynamic || b.Dynamic)
        && (a.Mask & b.Category) != 0 && (a.Category & b.Mask) != 0;

    /// <summary>Whether the shapes of <paramref name="a"/> and <paramref name="b"/>, one a polygon, whose boxes overlap, overlap.</summary>
    private static bool PolygonMeets(ref Item a, ref Item b)
    {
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

        /// <summary>The collider's overlaps, at hand for the lookups of a trigger's hits.</summary>
        public TriggerPairs Pairs;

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

        /// <summary>A trigger's covered solids, at these places of the covered list.</summary>
        public int CoverStart;
        public int CoverCount;

        /// <summary>Shape, pose, body and filter are as in the last pass, and nothing ended the collider's overlaps since.</summary>
        public bool Still;

        /// <summary>Every solid a trigger covers is still.</summary>
        public bool CoversStill;

        /// <summary>The trigger item that covers a solid, or -1.</summary>
        public int CoveredBy;

        /// <summary>A trigger's cell, or the first and last cells a solid covers.</summary>
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;

        public void Set(Collider2D collider, in OverlapShape shape, ref AetherTransform xf, bool dynamic)
        {
            var still = Collider == collider && !collider.OverlapsCut;
            collider.OverlapsCut = false;

            // A collider keeps its place from step to step: references are stored only when they change, as each
            // store into the array pays the collector's write barrier.
            if (Collider != collider)
            {
                Collider = collider;
                Pairs = collider.Pairs;
            }

            if (Owner != shape.Body)
            {
                Owner = shape.Body;
                still = false;
            }

            still &= Dynamic == dynamic && Category == collider.FilterCategory && Mask == collider.FilterMask;
            Dynamic = dynamic;
            Category = collider.FilterCategory;
            Mask = collider.FilterMask;
            if (shape.Circle)
            {
                var centre = AetherTransform.Multiply(shape.Centre, ref xf);
                var r = shape.Radius;
                Still = still && Polygon == null && X == centre.X && Y == centre.Y && Radius == r;
                X = centre.X;
                Y = centre.Y;
                Radius = r;
                if (Polygon != null)
                {
                    Polygon = null;
                }

                MinX = X - r;
                MinY = Y - r;
                MaxX = X + r;
                MaxY = Y + r;
                return;
            }

            var polygon = shape.Shape as PolygonShape;
            Still = still && Polygon == polygon && polygon != null && Xf.p == xf.p && Xf.q.R == xf.q.R && Xf.q.i == xf.q.i;
            if (Polygon != polygon)
            {
                Polygon = polygon;
            }

            Xf = xf;
            shape.Shape!.ComputeAABB(out var box, ref xf, 0);
            MinX = box.LowerBound.X;
            MinY = box.LowerBound.Y;
            MaxX = box.UpperBound.X;
            MaxY = box.UpperBound.Y;
        }
    }
}
