namespace Tazzle.Qzsdk;

/// <summary>The game's start-up values for the rule request.</summary>
public sealed class InitInfo
{
    public InitInfo(string gameId, string gameVersion, string puid, string channel)
    {
        this.gameId = gameId;
        this.gameVersion = gameVersion;
        this.puid = puid;
        this.channel = channel;
        idfa = QzSdk.idfa;
        system = "android";
    }

    public string gameId { get; }

    public string gameVersion { get; }

    public string puid { get; }

    public string channel { get; }

    /// <summary>The advertising identifier known when this was built; "" before one arrived.</summary>
    public string idfa { get; }

    public string system { get; }

    public override string ToString() => string.Join(' ', gameId, gameVersion, puid, channel, idfa, system);
}
