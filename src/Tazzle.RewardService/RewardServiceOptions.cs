namespace Tazzle.RewardService;

public sealed class RewardServiceOptions
{
    /// <summary>Listen addresses; port 0 asks for an ephemeral port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Shared request-signing secret; never logged.</summary>
    public required string Secret { get; set; }

    /// <summary>Folder that holds the review database.</summary>
    public required string DataDir { get; set; }

    /// <summary>Rules file; null serves the rules shipped with the service.</summary>
    public string? RulesFile { get; set; }
}
