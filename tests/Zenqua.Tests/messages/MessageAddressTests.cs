/*
 * Checks that MessageAddress.Find returns the first web address in a text as a Uri, or null when
 * there is none.
 */
using Zenqua.Core;

namespace Zenqua.Tests.Messages;

public sealed class MessageAddressTests
{
    /// <summary>
    /// Scheme and host come back in lower case while the path keeps its case; an address starting
    /// with www gets https.
    /// </summary>
    [Theory]
    [InlineData("Look at WWW.Example.org/Page today", "https://www.example.org/Page")]
    [InlineData("see https://example.org/A?b=1 and then www.other.example", "https://example.org/A?b=1")]
    [InlineData("first www.a.example then http://b.example", "https://www.a.example/")]
    [InlineData("HTTP://Example.org/X", "http://example.org/X")]
    [InlineData("line one\nhttps://example.org/y\tnext", "https://example.org/y")]
    public void The_first_address_is_taken_up_to_the_next_white_space(string text, string address) =>
        Assert.Equal(address, MessageAddress.Find(text)!.AbsoluteUri);

    /// <summary>
    /// Other schemes and addresses without a host do not count.
    /// </summary>
    [Theory]
    [InlineData("no address here")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1) http:///nohost")]
    public void Texts_without_a_web_address_open_nothing(string? text) => Assert.Null(MessageAddress.Find(text));
}
