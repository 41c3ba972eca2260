namespace Tazzle.Gameplay.Board;

/// <summary>
/// A ball's neighbour sensor: a circle trigger on a child of the ball, tagged "BallConnector". From the
/// contact reports of other sensors it keeps every touching ball and the subset that can chain with its ball.
/// </summary>
public sealed class BallConnector : Component
{
    public bool DoLog;

    /// <summary>Every ball whose sensor touches this one; kept for inspection.</summary>
    public readonly List<BallBehaviour> Neighbours = [];

    /// <summary>The touching balls that can chain with this ball, in order of arrival; read by the chain builder.</summary>
    public readonly List<BallBehaviour> ConnectedNeighbours = [];

    private BallBehaviour? owner;

    /// <summary>The ball that owns this sensor (the component on the sensor's parent object).</summary>
    public BallBehaviour? behaviour => owner ??= Transform.Parent?.GameObject.GetComponent<BallBehaviour>();

    public string BallId => behaviour?.BallId ?? "";

    /// <summary>Whether <paramref name="other"/> is only a neighbour of <paramref name="self"/>, not a chain partner.</summary>
    public static bool IsPlainNeighbour(BallBehaviour self, BallBehaviour other) =>
        (other.BallId != self.BallId && !self.IsRainbow) || other.IsRainbow || other.IsPPBomb || other.IsBomb;

    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    protected override void OnTriggerStay2D(Collider2D other) => OnContact(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var self = behaviour;
        if (self == null || self.IsBomb)
        {
            return;
        }

        if (other.Tag == GameTags.BallConnector)
        {
            var ball = OtherBall(other);
            if (ball == null)
            {
                // A sensor that is being destroyed can no longer be asked for its ball; drop every gone ball.
                Neighbours.RemoveAll(static b => !b.Exists());
                ConnectedNeighbours.RemoveAll(static b => !b.Exists());
            }
            else
            {
                Neighbours.Remove(ball);
                if (!IsPlainNeighbour(self, ball))
                {
                    ConnectedNeighbours.Remove(ball);
                }
            }
        }

        Refresh(self);
    }

    private static BallBehaviour? OtherBall(Collider2D other) => other.GetComponent<BallConnector>()?.behaviour;

    private static void AddOnce(List<BallBehaviour> list, BallBehaviour ball)
    {
        if (!list.Contains(ball))
        {
            list.Add(ball);
        }
    }

    private void OnContact(Collider2D other)
    {
        var self = behaviour;
        if (self == null || self.IsBomb)
        {
            return;
        }

        if (DoLog)
        {
            LogLine(" Rainbow " + (self.IsRainbow ? "True" : "False"));
        }

        if (other.Tag == GameTags.BallConnector && OtherBall(other) is { } ball)
        {
            AddOnce(Neighbours, ball);
            if (!IsPlainNeighbour(self, ball))
            {
                if (DoLog)
                {
                    LogLine("Adding Connected neighbour");
                }

                AddOnce(ConnectedNeighbours, ball);
            }
        }

        Refresh(self);
    }

    /// <summary>A plain owner keeps only balls of its own record; a rainbow's list is never pruned.</summary>
    private void Refresh(BallBehaviour self)
    {
        if (self.IsRainbow)
        {
            return;
        }

        var id = self.BallId;
        var kept = 0;
        for (var i = 0; i < ConnectedNeighbours.Count; i++)
        {
            var ball = ConnectedNeighbours[i];
            if (ball.BallId == id)
            {
                ConnectedNeighbours[kept++] = ball;
            }
        }

        ConnectedNeighbours.RemoveRange(kept, ConnectedNeighbours.Count - kept);
    }

    private void LogLine(string message) => Logger.Log(GameObject.Name + " " + message);
}
