using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// A short fingerprint of a board: each ball's value class, bomb flag and position to a hundredth of a unit, in
/// no particular order, so two runs that end on the same board show the same text.
/// </summary>
public static class BoardHash
{
    public const int Decimals = 2;

    public static string Of(IEnumerable<BallBehaviour> balls)
    {
        var entries = new List<string>();
        foreach (var ball in balls)
        {
            if (ball.Exists())
            {
                var p = ball.Transform.Position;
                entries.Add(((int)ball.BallPOT).ToString(CultureInfo.InvariantCulture) + (ball.IsBomb ? "b" : "") + "@" + Rounded(p.X) + "," + Rounded(p.Y));
            }
        }

        entries.Sort(StringComparer.Ordinal);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join(";", entries)));
        return Convert.ToHexStringLower(digest.AsSpan(0, 8));
    }

    // Adding zero turns -0 into 0, which would otherwise print with its sign.
    private static string Rounded(float v) => (Math.Round((double)v, Decimals) + 0.0).ToString("F" + Decimals, CultureInfo.InvariantCulture);
}
