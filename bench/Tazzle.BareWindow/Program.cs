using System.Globalization;
using Tazzle.BareWindow;

// No arguments: the start-up peer, one frame. "--seconds S --sprites N": the pacing peer.
var seconds = Option("--seconds");
var sprites = Option("--sprites");
using var game = seconds is { } s ? new BareWindowGame(s, (int)(sprites ?? 1)) : new BareWindowGame();
game.Run();
return 0;

double? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : null;
}
