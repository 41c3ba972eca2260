using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Bench;

/// <summary>What the benches read off a live gameplay board between frames.</summary>
internal static class BoardState
{
    /// <summary>The highest ball's height, or just under the spawn line on an empty board.</summary>
    public static float HeapTop(BallSpawnManager spawner)
    {
        var top = spawner.Ypos - 1f;
        foreach (var ball in spawner.Balls)
        {
            top = MathF.Max(top, ball.Transform.Position.Y);
        }

        return top;
    }

    public static int Asleep(BallSpawnManager spawner) =>
        spawner.Balls.Count(static ball => ball.GetComponent<Rigidbody2D>() is { IsSleeping: true });
}
