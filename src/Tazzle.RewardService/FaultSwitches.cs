namespace Tazzle.RewardService;

/// <summary>
/// Test switches, read once when a request arrives. Order of effect: the delay, then a forced status
/// (before the body is read), then, for signed requests that passed the size, signature and text checks
/// (and, for rule fetches, the replay check), a malformed reply, then a refusal code. The time endpoint
/// has no code, so a refusal leaves it alone.
/// </summary>
public sealed class FaultSwitches
{
    private readonly Lock gate = new();
    private TimeSpan delay;
    private int? forcedStatus;
    private bool malformedReply;
    private int? refuseCode;

    /// <summary>Waited before anything else is done with a request.</summary>
    public TimeSpan Delay
    {
        get { lock (gate) { return delay; } }
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            lock (gate) { delay = value; }
        }
    }

    /// <summary>Every request is answered with this HTTP status and an empty body.</summary>
    public int? ForcedStatus
    {
        get { lock (gate) { return forcedStatus; } }
        set
        {
            if (value is < 200 or > 599)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a forced status must lie in 200..599");
            }

            lock (gate) { forcedStatus = value; }
        }
    }

    /// <summary>Replies are a cut-off JSON text with status 200; nothing is stored.</summary>
    public bool MalformedReply
    {
        get { lock (gate) { return malformedReply; } }
        set { lock (gate) { malformedReply = value; } }
    }

    /// <summary>Rule fetches and reviews are answered with this "state" "code"; nothing is stored.</summary>
    public int? RefuseCode
    {
        get { lock (gate) { return refuseCode; } }
        set
        {
            // Code 0 means success, which a refusal cannot carry.
            if (value == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a refusal code must not be 0");
            }

            lock (gate) { refuseCode = value; }
        }
    }

    /// <summary>Raised when a request begins to wait out <see cref="Delay"/>, so a test knows it is held.</summary>
    public event Action? Holding;

    /// <summary>Turns every switch off.</summary>
    public void Reset()
    {
        lock (gate)
        {
            delay = TimeSpan.Zero;
            forcedStatus = null;
            malformedReply = false;
            refuseCode = null;
        }
    }

    internal void NotifyHolding() => Holding?.Invoke();

    internal FaultState Read()
    {
        lock (gate)
        {
            return new FaultState(delay, forcedStatus, malformedReply, refuseCode);
        }
    }
}

internal readonly record struct FaultState(TimeSpan Delay, int? ForcedStatus, bool MalformedReply, int? RefuseCode);
