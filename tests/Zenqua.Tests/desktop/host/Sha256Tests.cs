using System.Security.Cryptography;
using Zenqua.Desktop.Host;

namespace Zenqua.Tests.Desktop.Host;

/// <summary>The start-up's own SHA-256 gives the system library's digests, across the padding's edges.</summary>
public sealed class Sha256Tests
{
    [Theory]
    // Empty; one block with room for the length (55), without it (56, 63); exactly a block; two and more.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    public void The_digest_matches_the_system_librarys(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(Convert.ToHexString(SHA256.HashData(data)), Convert.ToHexString(Sha256.HashData(data)));
    }

    [Fact]
    public void The_digest_of_abc_is_the_published_one() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
}
