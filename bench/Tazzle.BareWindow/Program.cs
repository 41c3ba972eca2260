/*
 * Runs the window game until it exits by itself, then disposes it.
 */
using Tazzle.BareWindow;

using var game = new BareWindowGame();
game.Run();
