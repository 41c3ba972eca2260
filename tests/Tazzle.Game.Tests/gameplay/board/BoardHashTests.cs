/*
 * Pins down the board hash: sixteen lowercase hex digits that change when a ball is added, turned
 * into a bomb or clearly moved, but not with list order or a shift lost in rounding.
 */
using System.Numerics;
using Tazzle.Core;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class BoardHashTests : BoardTest
{
    [Fact]
    public void TheHashFollowsValuesBombsAndRoundedPositions_NotTheOrderOfTheList()
    {
        var a = Place(POT.P8, 0);
        var b = Place(POT.P32, Apart, 1f);
        var hash = BoardHash.Of(Balls);

        Assert.Matches("^[0-9a-f]{16}$", hash);
        Assert.Equal(hash, BoardHash.Of([b, a]));

        b.Transform.Position += new Vector3(0.001f, 0, 0);
        Assert.Equal(hash, BoardHash.Of(Balls));

        // The moves add up: 0.001 + 0.05 - 0.051 brings b back to its start, up to float error.
        b.Transform.Position += new Vector3(0.05f, 0, 0);
        Assert.NotEqual(hash, BoardHash.Of(Balls));
        b.Transform.Position -= new Vector3(0.051f, 0, 0);
        Assert.Equal(hash, BoardHash.Of(Balls));

        a.IsBomb = true;
        Assert.NotEqual(hash, BoardHash.Of(Balls));
        a.IsBomb = false;

        Assert.NotEqual(hash, BoardHash.Of([a]));
        Assert.NotEqual(BoardHash.Of([]), BoardHash.Of([a]));
    }
}
