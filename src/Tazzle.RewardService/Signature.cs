using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Tazzle.RewardService;

/// <summary>The "sign" header: MD5 of the raw body followed by the shared secret, 32 lower-case hex digits.</summary>
internal sealed class Signature(string secret)
{
    private const int HexLength = 32;

    private readonly byte[] secretBytes = Encoding.UTF8.GetBytes(secret);

    public bool Verify(StringValues header, ReadOnlySpan<byte> body)
    {
        if (header.Count != 1 || header[0] is not { Length: HexLength } given)
        {
            return false;
        }

        // Non-ASCII characters turn into '?', which never matches a hex digit.
        Span<byte> givenBytes = stackalloc byte[HexLength];
        Encoding.ASCII.GetBytes(given, givenBytes);

        Span<byte> expected = stackalloc byte[HexLength];
        Expected(body, expected);
        return CryptographicOperations.FixedTimeEquals(givenBytes, expected);
    }

    private void Expected(ReadOnlySpan<byte> body, Span<byte> hexAscii)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(body);
        md5.AppendData(secretBytes);
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        md5.GetHashAndReset(digest);
        Convert.TryToHexStringLower(digest, hexAscii, out _);
    }
}
