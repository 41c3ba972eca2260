using Tazzle.Engine.Desktop;

namespace Tazzle.Desktop.Tests;

/// <summary>Graphics on one texture are drawn together, but never past one they overlap that is on another.</summary>
public sealed class BatchOrderTests
{
    private static readonly object A = new();
    private static readonly object B = new();

    public static TheoryData<string, (float X, float Y, object Key)[], int[]> Cases => new()
    {
        // Apart from each other, the second A joins the first.
        { "apart", [(0, 0, A), (100, 0, B), (200, 0, A)], [0, 2, 1] },

        // The second A lies on the B: it stays after it.
        { "on the other", [(0, 0, A), (100, 0, B), (105, 5, A)], [0, 1, 2] },

        // On the first A only: same texture, so it joins it and goes before the B it does not touch.
        { "on the same", [(0, 0, A), (100, 0, B), (5, 5, A)], [0, 2, 1] },

        // Edges that touch count as overlapping, so rounding cannot swap them.
        { "touching", [(0, 0, A), (50, 0, B), (100, 0, A)], [0, 1, 2] },

        // A chain: B on A, A on B, B on A again; nothing may move.
        { "chain", [(0, 0, A), (30, 0, B), (60, 0, A), (90, 0, B)], [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Order_KeepsOverlapsInTreeOrder(string name, (float X, float Y, object Key)[] graphics, int[] expected)
    {
        var order = new BatchOrder();
        foreach (var (x, y, key) in graphics)
        {
            order.Add(new RectangleF(x, y, 50, 50), key);
        }

        order.Sort();

        Assert.True(expected.SequenceEqual(order.Order), $"{name}: {string.Join(",", order.Order)}");
    }
}
