using System.Security.Cryptography;
using Tazzle.Engine;

namespace Tazzle.PublishingSdk;

/// <summary>The player id of this installation, kept in a file in the data folder.</summary>
internal static class PlayerId
{
    public const string FileName = "puid.txt";

    /// <summary>The largest file read as a player id: an id is 32 characters, a line break or a byte-order mark aside.</summary>
    public const int MaxFileBytes = 1024;

    /// <summary>
    /// Counted in hex characters, two to a byte, so 16 random bytes are drawn.
    /// </summary>
    private const int Length = 32;

    public static string LoadOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                var stored = PrivateFile.ReadText(path, MaxFileBytes).Trim();
                if (IsValid(stored))
                {
                    return stored;
                }

                Log.Error($"Player id in {path} is malformed; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player id could not be read from {path} ({e.Message}); a new one is made.");
        }

        // Not the engine's seeded generator: two installations run with one seed must still differ.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        try
        {
            PrivateFile.MakeFolder(dataDir);
            PrivateFile.Replace(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player id could not be stored in {path}: {e.Message}; it lasts for this run only.");
        }

        return id;
    }

    private static bool IsValid(string id) => id.Length == Length && id.All(char.IsAsciiHexDigitLower);
}
