/*
 * Pins the text hash and the player id and platform codes built on it to fixed values, so that a
 * change in how they are computed fails here before it reaches stored data.
 */
using Zenqua.Formats;

namespace Zenqua.Server.Tests;

public class IdentityTests
{
    // Values pinned once: the hash is stored in save files and is every player's id, so it may never change.
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("ab", 1093630535)]
    [InlineData("ba", 690346011)]
    [InlineData("Zenqua", 750374932)]
    [InlineData("e3b0c44298fc1c14-user", -1946634318)]
    [InlineData("Ünïcødé✓😀", 780079669)]
    public void The_text_hash_keeps_its_values(string text, int expected) =>
        Assert.Equal(expected, TextHash.Compute(text));

    /// <summary>
    /// A zero char ends the text, so "ab\0cd" hashes as "ab" and what follows the zero has no
    /// effect.
    /// </summary>
    [Fact]
    public void The_text_hash_stops_at_the_first_zero_unit() =>
        Assert.Equal(TextHash.Compute("ab"), TextHash.Compute("ab\0cd"));

    /// <summary>
    /// The id keeps the hash's 32 bits and drops the sign: -1946634318 + 4294967296 = 2348332978.
    /// </summary>
    [Fact]
    public void The_player_id_is_the_hash_read_as_unsigned() =>
        Assert.Equal(2348332978u, PlayerId.FromDeviceIdentifier("e3b0c44298fc1c14-user"));

    [Theory]
    [InlineData(0u, Platform.Android)]
    [InlineData(4u, Platform.Linux)]
    [InlineData(15u, Platform.Fallback)]
    [InlineData(16u, Platform.Fallback)]
    [InlineData(200u, Platform.Fallback)]
    public void Platform_codes_of_16_and_more_fall_back(uint code, Platform expected) =>
        Assert.Equal(expected, Platforms.FromCode(code));
}
