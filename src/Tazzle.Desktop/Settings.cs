using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.PublishingSdk;
using Tazzle.Engine;

namespace Tazzle.Desktop;

/// <summary>
/// settings.json in the data folder. Sections belong to their users (reward service, publishing SDK, the
/// window's remembered size); unknown keys are kept when the file is rewritten. A file that cannot be read or is malformed stops the
/// start; one that cannot be written only costs what was made now (it lasts for this run).
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read; a larger one stops the start as a malformed one does.</summary>
    public const int MaxBytes = PublishingSettings.MaxFileBytes;
    private const string RewardSection = "rewardService";
    private const string WindowSection = "window";
    private const UnixFileMode OthersAccess =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    // Duplicate keys would otherwise only fail later, on first access, far from the start checks.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly string path;
    private readonly JsonObject root;

    // The write of a secret made at launch, when it runs on a worker.
    private Task writing = Task.CompletedTask;

    private Settings(string path, JsonObject root, string secret, string? url, (int Width, int Height)? window)
    {
        this.path = path;
        this.root = root;
        RewardSecret = secret;
        RewardServiceUrl = url;
        Window = window;
    }

    /// <summary>The signing secret shared by the game and the embedded reward service; made once per installation.</summary>
    public string RewardSecret { get; }

    public string? RewardServiceUrl { get; }

    /// <summary>The window's size when the last window run ended; none before the first.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>
    /// Reads the file, making the signing secret when it holds none. A secret made now is written at once, or, with
    /// <paramref name="secretOnWorker"/>, on a worker while the launch goes on: the disk's sync takes longer than the
    /// rest of the launch before the window opens. Later saves wait for that write, and so does <see cref="Flush"/>.
    /// </summary>
    public static Settings Load(string dataDir, bool secretOnWorker = false)
    {
        var path = Path.Combine(dataDir, FileName);
        var exists = File.Exists(path) || Directory.Exists(path);
        var root = exists ? Read(path) : [];
        var section = RewardServiceSection(root, path);
        var url = ReadUrl(section, path);
        var secret = ReadSecret(section, path);
        var window = ReadWindow(root, path);
        if (exists)
        {
            KeepPrivate(path);
        }

        var settings = new Settings(path, root, secret ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)), url, window);
        if (secret == null)
        {
            section["secret"] = settings.RewardSecret;
            if (secretOnWorker)
            {
                settings.writing = Task.Run(settings.WriteOrWarn);
            }
            else
            {
                settings.WriteOrWarn();
            }
        }

        return settings;
    }

    public JsonObject Section(string name)
    {
        if (root[name] is JsonObject section)
        {
            return section;
        }

        section = [];
        root[name] = section;
        return section;
    }

    /// <summary>Keeps the window's size for the next run; a file that cannot be written only costs the memory of it.</summary>
    public void RememberWindow(int width, int height)
    {
        if (Window == (width, height) || !LaunchOptions.IsWindowSide(width) || !LaunchOptions.IsWindowSide(height))
        {
            return;
        }

        Window = (width, height);
        root[WindowSection] = new JsonObject { ["width"] = width, ["height"] = height };
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path} ({e.Message}); the window's size is not remembered.");
        }
    }

    /// <summary>Writes the file owner-only (it holds the signing secret), aside first and then moved over it.</summary>
    public void Save()
    {
        Flush();
        Write();
    }

    /// <summary>Returns once a secret made at launch is written (or has failed to be, with its error logged).</summary>
    public void Flush() => writing.GetAwaiter().GetResult();

    private void Write() => PrivateFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(root, Indented), durable: true);

    private static JsonObject Read(string path)
    {
        string text;
        try
        {
            text = PrivateFile.ReadText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot read {path}: {e.Message}", e);
        }

        try
        {
            return JsonNode.Parse(text, null, Strict) as JsonObject
                ?? throw new LaunchException($"{path} must hold a JSON object.");
        }
        catch (JsonException e)
        {
            throw new LaunchException($"{path} is not valid JSON: {e.Message}", e);
        }
    }

    private static JsonObject RewardServiceSection(JsonObject root, string path)
    {
        switch (root[RewardSection])
        {
            case JsonObject section:
                return section;
            case null:
                var created = new JsonObject();
                root[RewardSection] = created;
                return created;
            default:
                throw new LaunchException($"{path}: \"{RewardSection}\" must be an object.");
        }
    }

    private static (int Width, int Height)? ReadWindow(JsonObject root, string path)
    {
        switch (root[WindowSection])
        {
            case null:
                return null;
            case JsonObject section when Side(section, "width") is { } w && Side(section, "height") is { } h:
                return (w, h);
            default:
                throw new LaunchException(
                    $"{path}: \"{WindowSection}\" must be an object with a \"width\" and a \"height\" of {LaunchOptions.MinWindowSide} to {LaunchOptions.MaxWindowSide} pixels; remove it to start at the default size.");
        }

        static int? Side(JsonObject section, string key) =>
            section[key] is JsonValue v && v.TryGetValue<int>(out var n) && LaunchOptions.IsWindowSide(n) ? n : null;
    }

    private static string? ReadUrl(JsonObject section, string path)
    {
        var url = ReadString(section, "url", path);
        if (url != null && (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")))
        {
            throw new LaunchException($"{path}: \"{RewardSection}.url\" must be an http(s) URL (got '{url}').");
        }

        return url;
    }

    /// <summary>The secret the user or an earlier run set, whatever its length; null when none is set.</summary>
    private static string? ReadSecret(JsonObject section, string path)
    {
        var secret = ReadString(section, "secret", path);
        if (secret is { Length: 0 })
        {
            throw new LaunchException($"{path}: \"{RewardSection}.secret\" is empty; set one or remove the key to have one made.");
        }

        return secret;
    }

    private static string? ReadString(JsonObject section, string key, string path) => section[key] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw new LaunchException($"{path}: \"{RewardSection}.{key}\" must be a string."),
    };

    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersAccess) == 0)
            {
                return;
            }

            File.SetUnixFileMode(path, mode & ~OthersAccess);
            Log.Info($"Warning: {path} holds the signing secret but was open to other users; it is now owner-only.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} holds the signing secret but is open to other users and could not be made owner-only: {e.Message}");
        }
    }

    private void WriteOrWarn()
    {
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path} ({e.Message}); the signing secret made now lasts for this run only.");
        }
    }
}
