using System.Security.Cryptography;
using Glowline.Engine.Storage;

namespace Glowline.Engine.Tests.Storage;

public class Sha256Tests
{
    [Fact]
    public void KnownDigests()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Sha256.HexDigest([]));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Sha256.HexDigest("abc"u8));
    }

    // Stores written by earlier builds carry the platform's digest: every length around the padding
    // boundaries (55/56 bytes spill into a second block, 64 fills one) must agree with it.
    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(4099)]
    public void MatchesThePlatformHash(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(data)), Sha256.HexDigest(data));
    }
}
