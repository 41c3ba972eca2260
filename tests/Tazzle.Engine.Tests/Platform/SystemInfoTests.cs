/*
 * Checks the values SystemInfo detects, the overrides that can replace them, and how both behave
 * across Engine.Reset. Several tests change state that outlives them, namely the current cultures
 * and the application identifier, so the class saves these and puts them back. Base class clean-up
 * is chained from the explicit Dispose at the end.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tazzle.Engine.Tests.Platform;

public sealed class SystemInfoTests : EngineTest, IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    /// <summary>
    /// The empty name is the invariant culture, which has no country of its own; the expected
    /// fallback is US and English.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "AT", "German")]
    [InlineData("fr-FR", "FR", "French")]
    [InlineData("en-US", "US", "English")]
    [InlineData("", "US", "English")]
    public void RegionAndLanguageFollowTheCurrentCultures(string name, string region, string language)
    {
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        // The runtime caches the current region, so without this a value read under an earlier
        // culture could still be returned.
        CultureInfo.CurrentCulture.ClearCachedData();

        Assert.Equal(region, SystemInfo.Region);
        Assert.Equal(language, SystemInfo.Language);
    }

    [Fact]
    public void OverridesHoldUntilClearedOrTheEngineResets()
    {
        var loopback = new[] { IPAddress.Loopback };
        SystemInfo.DeviceModel = "Test Phone";
        SystemInfo.OperatingSystem = "TestOS 1";
        SystemInfo.Region = "BR";
        SystemInfo.Language = "Portuguese";
        SystemInfo.HostAddresses = loopback;
        SystemInfo.DeviceUniqueIdentifier = "abc";

        Assert.Equal(
            ("Test Phone", "TestOS 1", "BR", "Portuguese", "abc"),
            (SystemInfo.DeviceModel, SystemInfo.OperatingSystem, SystemInfo.Region, SystemInfo.Language, SystemInfo.DeviceUniqueIdentifier));
        Assert.Same(loopback, SystemInfo.HostAddresses);

        // Assigning null clears this one override and brings back the detected value; the
        // remaining ones last until the reset below.
        SystemInfo.OperatingSystem = null;
        Assert.Equal(RuntimeInformation.OSDescription, SystemInfo.OperatingSystem);

        Engine.Reset();
        Assert.NotEqual("Test Phone", SystemInfo.DeviceModel);
        Assert.NotSame(loopback, SystemInfo.HostAddresses);
    }

    [Fact]
    public void DetectedValuesAreUsable()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        // Assert.All passes on an empty list, so a machine without a network address passes too.
        Assert.All(SystemInfo.HostAddresses, a => Assert.True(a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6));
        Assert.Matches("^[0-9a-f]{64}$", SystemInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void TheDeviceIdentifierIsStablePerApplicationAndDiffersBetweenThem()
    {
        var first = SystemInfo.DeviceUniqueIdentifier;
        // Reading the same value after a reset shows that the identifier does not depend on state
        // the reset clears.
        Engine.Reset();
        Assert.Equal(first, SystemInfo.DeviceUniqueIdentifier);

        var identifier = Application.Identifier;
        // The reset comes before the identifier changes, so the next read cannot be answered from
        // state kept for the first application.
        Engine.Reset();
        Application.Identifier = "com.example.other";
        try
        {
            Assert.NotEqual(first, SystemInfo.DeviceUniqueIdentifier);
        }
        finally
        {
            Application.Identifier = identifier;
        }
    }

    /// <summary>
    /// Listing IDisposable again on the class makes a call through the interface land here instead
    /// of in the base class. The plain Dispose call below then reaches the inherited method; it
    /// does not recurse, because an explicit implementation cannot be called by its simple name.
    /// </summary>
    void IDisposable.Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        CultureInfo.CurrentCulture.ClearCachedData();
        Dispose();
    }
}
