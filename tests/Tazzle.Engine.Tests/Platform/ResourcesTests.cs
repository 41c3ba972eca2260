/*
 * Checks the two ways content reaches Resources: files embedded in a registered assembly, read
 * with LoadText, and objects or factories registered under a path, read with Load. A FakeAssembly
 * supplies resource names and contents from a dictionary, so no real content assembly is needed.
 * Failed lookups are expected to return null and log an error, which the tests read from
 * LogCapture.
 */
using System.Reflection;
using System.Text;

namespace Tazzle.Engine.Tests.Platform;

public sealed class ResourcesTests : EngineTest
{
    // Every test uses its own paths: registrations are process-wide definitions, not reset between tests.
    private readonly string prefix = "T" + Guid.NewGuid().ToString("N");

    [Fact]
    public void TextIsFoundByPathWithoutExtensionUnderEitherNamingOfEmbeddedFiles()
    {
        // Embedded names may be dotted or keep their slashes or backslashes. The lookup path is
        // what follows the content and Resources parts, with forward slashes and no extension: the
        // third entry is found as Nested/Deep/Notes after the prefix. The last two entries show
        // that content must be a whole name part, neither missing nor the tail of mycontent.
        var content = new FakeAssembly(new()
        {
            [$"Tazzle.Game.content.Resources.{prefix}Level.json"] = "{\"levels\":[]}",
            [$"content/Resources/{prefix}PowerUps/Hammer.json"] = "hammer ✓",
            [$"content\\Resources\\{prefix}Nested\\Deep\\Notes.txt"] = "\uFEFFwith bom",
            [$"Tazzle.Game.other.Resources.{prefix}Elsewhere.json"] = "not a resource",
            [$"Tazzle.Game.mycontent.Resources.{prefix}Lookalike.json"] = "not a resource",
        });

        Resources.RegisterAssembly(content);
        // Registering the same assembly again must be harmless: the lookups below still work and
        // no error is logged.
        Resources.RegisterAssembly(content);

        Assert.Equal("{\"levels\":[]}", Resources.LoadText($"{prefix}Level"));
        Assert.Equal("hammer ✓", Resources.LoadText($"{prefix}PowerUps/Hammer"));
        Assert.Equal("with bom", Resources.LoadText($"{prefix}Nested/Deep/Notes"));
        Assert.Empty(LogCapture.Errors);

        Assert.Null(Resources.LoadText($"{prefix}Elsewhere"));
        Assert.Null(Resources.LoadText($"{prefix}Lookalike"));
        // The extension is not part of the path, so asking with it misses, and it logs an error
        // like the two misses above.
        Assert.Null(Resources.LoadText($"{prefix}Level.json"));
        Assert.Equal(3, LogCapture.Errors.Count());
    }

    [Fact]
    public void RegisteredAssetsLoadByTypeAndFactoriesRunOnce()
    {
        var built = 0;
        var hammer = new Asset("Hammer");
        Resources.Register($"{prefix}/PowerUps/Hammer", hammer);
        Resources.Register($"{prefix}/PowerUps/Blaster", () =>
        {
            built++;
            return new Asset("Blaster");
        });

        Assert.Same(hammer, Resources.Load<Asset>($"{prefix}/PowerUps/Hammer"));
        var blaster = Resources.Load<Asset>($"{prefix}/PowerUps/Blaster");
        Assert.Equal("Blaster", blaster?.Name);
        // The second load returns the instance the factory built for the first, which is why the
        // counter stays at one.
        Assert.Same(blaster, Resources.Load<Asset>($"{prefix}/PowerUps/Blaster"));
        Assert.Equal(1, built);
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void MissingMistypedOrFailingAssetsGiveNullWithALoggedError()
    {
        Resources.Register($"{prefix}/Text", "just a string");
        // The factory runs at Load, so its exception surfaces there as a null result and a logged
        // message, not here.
        Resources.Register<Asset>($"{prefix}/Broken", () => throw new InvalidDataException("bad data"));

        Assert.Null(Resources.Load<Asset>($"{prefix}/Missing"));
        Assert.Null(Resources.Load<Asset>($"{prefix}/Text"));
        Assert.Null(Resources.Load<Asset>($"{prefix}/Broken"));

        // Errors come in the order of the loads above; the second names the type actually stored,
        // String.
        var errors = LogCapture.Errors.ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains("Missing", errors[0]);
        Assert.Contains("String", errors[1]);
        Assert.Contains("bad data", errors[2]);
    }

    private sealed record Asset(string Name);

    /// <summary>Stands in for a content assembly with embedded files.</summary>
    private sealed class FakeAssembly(Dictionary<string, string> files) : Assembly
    {
        public override string[] GetManifestResourceNames() => [.. files.Keys];

        /// <summary>
        /// GetBytes encodes a leading U+FEFF as real BOM bytes, so the Notes entry tests that
        /// LoadText strips them. An unknown name gives null, as with a real assembly.
        /// </summary>
        public override Stream? GetManifestResourceStream(string name) =>
            files.TryGetValue(name, out var text) ? new MemoryStream(Encoding.UTF8.GetBytes(text)) : null;
    }
}
