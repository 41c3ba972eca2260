using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Tazzle.Engine;

/// <summary>
/// Facts about the machine. Each can be set for tests; setting null goes back to the detected value.
/// </summary>
public static class SystemInfo
{
    private const string FallbackRegion = "US";
    private const string FallbackLanguage = "English";
    private const string FallbackModel = "Desktop";

    private static string? deviceModel;
    private static string? operatingSystem;
    private static string? region;
    private static string? language;
    private static string? deviceUniqueIdentifier;
    private static IReadOnlyList<IPAddress>? hostAddresses;

    /// <summary>The board's product name where the system tells it, else "Desktop".</summary>
    [AllowNull]
    public static string DeviceModel
    {
        get => deviceModel ??= DetectModel();
        set => deviceModel = value;
    }

    [AllowNull]
    public static string OperatingSystem
    {
        get => operatingSystem ??= RuntimeInformation.OSDescription;
        set => operatingSystem = value;
    }

    /// <summary>Two-letter code of the current region ("US" when the culture names none).</summary>
    [AllowNull]
    public static string Region
    {
        get => region ?? DetectRegion();
        set => region = value;
    }

    /// <summary>English name of the UI language without its region ("German" for de-AT); "English" when none.</summary>
    [AllowNull]
    public static string Language
    {
        get => language ?? DetectLanguage();
        set => language = value;
    }

    /// <summary>
    /// IPv4 and IPv6 addresses of this machine's own host name, looked up once; empty when the lookup fails.
    /// </summary>
    [AllowNull]
    public static IReadOnlyList<IPAddress> HostAddresses
    {
        get => hostAddresses ??= LookUpHostAddresses();
        set => hostAddresses = value;
    }

    /// <summary>A stable per-machine id, hashed with the application identifier so apps cannot match it.</summary>
    [AllowNull]
    public static string DeviceUniqueIdentifier
    {
        get => deviceUniqueIdentifier ??= DetectUniqueIdentifier();
        set => deviceUniqueIdentifier = value;
    }

    internal static void Reset()
    {
        deviceModel = null;
        operatingSystem = null;
        region = null;
        language = null;
        deviceUniqueIdentifier = null;
        hostAddresses = null;
    }

    private static string DetectModel()
    {
        var name = ReadFirstLine("/sys/class/dmi/id/product_name");
        return string.IsNullOrWhiteSpace(name) ? FallbackModel : name;
    }

    private static string DetectRegion()
    {
        try
        {
            var code = RegionInfo.CurrentRegion.TwoLetterISORegionName;

            // The invariant culture reports the pseudo-region "IV".
            return code.Length == 2 && code != "IV" && code.All(char.IsAsciiLetterUpper) ? code : FallbackRegion;
        }
        catch (ArgumentException)
        {
            return FallbackRegion;
        }
    }

    private static string DetectLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture, CultureInfo.InvariantCulture))
        {
            culture = culture.Parent;
        }

        return Equals(culture, CultureInfo.InvariantCulture) ? FallbackLanguage : culture.EnglishName;
    }

    private static IReadOnlyList<IPAddress> LookUpHostAddresses()
    {
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName())
                .Where(a => a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)
                .ToArray();
        }
        catch (Exception e)
        {
            // Callers rely on this never throwing, whatever the resolver does.
            Log.Info($"Host addresses could not be looked up: {e.Message}");
            return [];
        }
    }

    private static string DetectUniqueIdentifier()
    {
        var machine = ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id") ?? Environment.MachineName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Application.Identifier + "\n" + machine));
        return Convert.ToHexStringLower(hash);
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
