namespace Tazzle.Gameplay.Board;

/// <summary>
/// A ball's neighbour sensor: a circle trigger on a child of the ball, tagged "BallConnector". From the
/// contact reports of other sensors it keeps every touching ball and the subset that can chain with its ball.
/// </summary>
public sealed class BallConnector : Component
{
    /// <summary>Every ball whose sensor touches this one; kept for inspection.</summary>
    public readonly List<BallBehaviour> Neighbours = [];

    /// <summary>The touching balls that can chain with this ball, in order of arrival; read by the chain builder.</summary>
    public readonly List<BallBehaviour> ConnectedNeighbours = [];

    // From this physics step on, every contact has been reported in full since the last change of a ball's kind.
    private static int repeatsFrom;

    // Whether the physics was told, once contacts stopped being reported in full, to take the quiet sensors off its Stay lists.
    private static bool quietTold;

    private bool doLog;

    private BallBehaviour? owner;

    public bool DoLog
    {
        get => doLog;
        set
        {
            doLog = value;
            Physics2D.TriggerListenersChanged();
        }
    }

    /// <summary>Bumped whenever a sensor's connected list changes: the chain manager rebuilds only after such a change.</summary>
    public static int ConnectedChanges { get; private set; }

    /// <summary>Bumped whenever a sensor's list of every touching ball changes: highlight rings are picked again then.</summary>
    public static int NeighbourChanges { get; private set; }

    /// <summary>The ball that owns this sensor (the component on the sensor's parent object).</summary>
    public BallBehaviour? behaviour => owner ??= Transform.Parent?.GameObject.GetComponent<BallBehaviour>();

    public string BallId => behaviour?.BallId ?? "";

    /// <summary>Whether <paramref name="other"/> is only a neighbour of <paramref name="self"/>, not a chain partner.</summary>
    public static bool IsPlainNeighbour(BallBehaviour self, BallBehaviour other) =>
        (other.BallId != self.BallId && !self.IsRainbow) || other.IsRainbow || other.IsPPBomb || other.IsBomb;

    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    /// <summary>
    /// A ball's record or special flags changed, or a contact could not be told: the contacts of this step and the
    /// next are reported in full, so every pair is classified again within one step.
    /// </summary>
    public static void KindChanged()
    {
        repeatsFrom = Physics2D.StepIndex + 2;
        quietTold = false;
        Physics2D.TriggerListenersChanged();
    }

    /// <summary>Puts the statics back for a new run.</summary>
    public static void Reset()
    {
        repeatsFrom = 0;
        quietTold = false;
        ConnectedChanges = 0;
        NeighbourChanges = 0;
    }

    // A pair reported in full since the last change of any ball's kind is in the lists as it would be put there
    // again, and every entry left has the owner's record: a Stay then changes nothing and writes nothing.
    protected override bool WantsTriggerStay => DoLog || Physics2D.StepIndex < repeatsFrom;

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (WantsTriggerStay)
        {
            OnContact(other);
        }
        else if (!quietTold)
        {
            // The physics took its Stay lists while contacts were reported in full; taken again, they leave this out.
            quietTold = true;
            Physics2D.TriggerListenersChanged();
        }
    }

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
                NeighbourChanges += Neighbours.RemoveAll(static b => !b.Exists());
                ConnectedChanges += ConnectedNeighbours.RemoveAll(static b => !b.Exists());
            }
            else
            {
                if (Neighbours.Remove(ball))
                {
                    NeighbourChanges++;
                }

                if (!IsPlainNeighbour(self, ball) && ConnectedNeighbours.Remove(ball))
                {
                    ConnectedChanges++;
                }
            }
        }

        Refresh(self);
    }

    private static BallBehaviour? OtherBall(Collider2D other) => other.GetComponent<BallConnector>()?.behaviour;

    /// <summary>Adds the ball unless the list holds it; true when it was added.</summary>
    private static bool AddOnce(List<BallBehaviour> list, BallBehaviour ball)
    {
        if (list.Contains(ball))
        {
            return false;
        }

        list.Add(ball);
        return true;
    }

    private void OnContact(Collider2D other)
    {
        var self = behaviour;
        if (self == null)
        {
            // Without its ball the sensor cannot tell the contact yet; it must be told again once it can.
            KindChanged();
            return;
        }

        if (self.IsBomb)
        {
            return;
        }

        if (DoLog)
        {
            LogLine(" Rainbow " + (self.IsRainbow ? "True" : "False"));
        }

        if (other.Tag == GameTags.BallConnector)
        {
            AddNeighbour(self, other);
        }

        Refresh(self);
    }

    private void AddNeighbour(BallBehaviour self, Collider2D other)
    {
        if (OtherBall(other) is not { } ball)
        {
            KindChanged();
            return;
        }

        if (AddOnce(Neighbours, ball))
        {
            NeighbourChanges++;
        }

        if (!IsPlainNeighbour(self, ball))
        {
            if (DoLog)
            {
                LogLine("Adding Connected neighbour");
            }

            if (AddOnce(ConnectedNeighbours, ball))
            {
                ConnectedChanges++;
            }
        }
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

        if (kept < ConnectedNeighbours.Count)
        {
            ConnectedNeighbours.RemoveRange(kept, ConnectedNeighbours.Count - kept);
            ConnectedChanges++;
        }
    }

    private void LogLine(string message) => Logger.Log(GameObject.Name + " " + message);
}
