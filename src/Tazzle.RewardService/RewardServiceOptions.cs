namespace Tazzle.RewardService;

public sealed class RewardServiceOptions
{
    /// <summary>Listen addresses; port 0 asks for an ephemeral port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Shared request-signing secret; never logged.</summary>
    public required string Secret { get; set; }

    /// <summary>Folder of the embedded SQLite review database; used when <see cref="Database"/> is not set.</summary>
    public string? DataDir { get; set; }

    /// <summary>PostgreSQL connection string; reviews kept there can be shared by several services.</summary>
    public string? Database { get; set; }

    /// <summary>Rules file; null serves the rules shipped with the service.</summary>
    public string? RulesFile { get; set; }

    /// <summary>The server clock: the time endpoint, request timestamps, replay windows and the days players are seen on.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the service's warnings (why it refused a request) go instead of its console log, for a host that keeps a log of its own.</summary>
    public Action<string>? Warnings { get; set; }

    /// <summary>Where the service's errors go instead of its console log.</summary>
    public Action<string>? Errors { get; set; }
}
