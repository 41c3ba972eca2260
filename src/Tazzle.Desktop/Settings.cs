using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tazzle.Desktop;

/// <summary>
/// settings.json in the data folder. Sections belong to their users (reward service, publishing SDK);
/// unknown keys are kept when the file is rewritten.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly string path;
    private readonly JsonObject root;

    private Settings(string path, JsonObject root)
    {
        this.path = path;
        this.root = root;
    }

    public JsonObject Root => root;

    /// <summary>The signing secret shared by the game and the embedded reward service; made once per installation.</summary>
    public string RewardSecret => Section("rewardService")["secret"]!.GetValue<string>();

    public string? RewardServiceUrl => Section("rewardService")["url"]?.GetValue<string>();

    public static Settings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        JsonObject root;
        if (File.Exists(path))
        {
            try
            {
                root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                    ?? throw new LaunchException($"{path} must hold a JSON object.");
            }
            catch (JsonException e)
            {
                throw new LaunchException($"{path} is not valid JSON: {e.Message}", e);
            }
        }
        else
        {
            root = [];
        }

        var settings = new Settings(path, root);
        if (settings.EnsureSecret() || !File.Exists(path))
        {
            settings.Save();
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

    public void Save()
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, root.ToJsonString(Indented));
        if (!OperatingSystem.IsWindows())
        {
            // The file holds the signing secret: owner only.
            File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        File.Move(tmp, path, overwrite: true);
    }

    private bool EnsureSecret()
    {
        var section = Section("rewardService");
        if (section["secret"] is JsonValue v && v.TryGetValue<string>(out var s) && s.Length >= 16)
        {
            return false;
        }

        section["secret"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        return true;
    }
}
