using System.Globalization;
using Tazzle.Engine.Tests.Prefs;

/// <summary>
/// Runs when this assembly is named in DOTNET_STARTUP_HOOKS, before its (empty) generated Main: the child of
/// <see cref="PrefsKillTests"/>. The runtime looks the type up by this exact name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(PrefsWriter.DbPathVariable);
        if (path != null)
        {
            PrefsWriter.Run(path);
        }
    }
}

namespace Tazzle.Engine.Tests.Prefs
{
    /// <summary>Writes rounds of preferences, printing each round's number once all its writes have returned.</summary>
    internal static class PrefsWriter
    {
        public const string DbPathVariable = "TAZZLE_PREFS_WRITER_DB";

        // Far more than the test waits for; the bound only keeps a forgotten child from running for ever.
        private const int MaxRounds = 100_000;

        public static string IntKey(int round) => $"int{round}";

        public static string FloatKey(int round) => $"float{round}";

        public static string TextKey(int round) => $"text{round}";

        public static float FloatOf(int round) => round + 0.25f;

        public static string TextOf(int round) => $"round {round} ✓";

        public static bool Deleted(int round) => round % 5 == 0;

        public static void Run(string dbPath)
        {
            Log.AddSink(new ConsoleLogSink(ConsoleInfoLines.StandardOutput));
            var store = new SqlitePrefsStore(dbPath);
            for (var round = 0; round < MaxRounds; round++)
            {
                store.Set(IntKey(round), PrefValue.Of(round));
                store.Set(FloatKey(round), PrefValue.Of(FloatOf(round)));
                store.Set(TextKey(round), PrefValue.Of(TextOf(round)));
                if (Deleted(round))
                {
                    store.Delete(IntKey(round));
                }

                Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            }

            Environment.Exit(3);
        }
    }
}
