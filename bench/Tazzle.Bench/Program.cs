/*
 * Runs one benchmark per process, picked by the first command-line argument, and returns its exit
 * code as that of the program. A known name leads to the static Run of one bench class. A missing
 * or unknown name prints the usage text to standard error and ends with exit code 2.
 */
using Tazzle.Bench;

// With no arguments the empty string is matched, which no case names, so the switch falls to the
// usage text instead of failing on args[0].
switch (args.Length > 0 ? args[0] : "")
{
    case "frame":
        return FrameBench.Run();
    case "chains":
        return ChainsBench.Run();
    case "awake":
        return AwakeBench.Run();
    case "game":
        return GameBench.Run();
    case "play":
        return PlayBench.Run();
    case "startup":
        return StartupBench.Run();
    case "pacing":
        // Passes on what follows the benchmark's name; with the name alone that is an empty array.
        return PacingBench.Run(args[1..]);
    case "collect":
        // This Run gives no exit code, so 0 is returned once it comes back.
        CollectBench.Run();
        return 0;
    case "layout":
        return LayoutBench.Run();
    case "timed":
        return TimedBench.Run();
    case "reviews":
        return ReviewsBench.Run(args[1..]);
    default:
        Console.Error.WriteLine("usage: Tazzle.Bench <benchmark>");
        Console.Error.WriteLine("  awake   boards of 60 to 480 balls kept moving, then at rest: engine frame against bare solid circles");
        Console.Error.WriteLine("  game    the gameplay scene at 60 and 120 balls kept moving, then at rest: engine frame against bare solid circles");
        Console.Error.WriteLine("  frame   a 60-ball board moving, then settled: engine frame against a bare physics world with sensors");
        Console.Error.WriteLine("  chains  chain rebuild on settled boards of 30 to 240 balls, and a gameplay frame against bare physics");
        Console.Error.WriteLine("  play    ten minutes of headless autoplay: frame times, bytes per frame, collections per game minute");
        Console.Error.WriteLine("  startup the game from its process start to the main menu on the screen, against a bare MonoGame window (Xvfb)");
        Console.Error.WriteLine("  pacing  the game's window beside a bare MonoGame window drawing as many sprites, in one Xvfb [--seconds S]");
        Console.Error.WriteLine("  collect ShowCollectWithEvent on an open reward SDK");
        Console.Error.WriteLine("  layout  the layout check and the hover raycast on the gameplay screen with a panel open");
        Console.Error.WriteLine("  timed   routines, delayed calls and tweens on 60 to 960 objects among idle ones, and KillAll on one of them");
        Console.Error.WriteLine("  reviews cash-out reviews from 64 concurrent clients against the reward service [--db CONNSTRING]");
        return 2;
}
